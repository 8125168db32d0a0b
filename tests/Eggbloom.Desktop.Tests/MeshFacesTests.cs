/*
 * Checks how MeshFaces decides whether a mesh can be drawn from one side and whether a picture is
 * opaque. Analyse and AllOpaque answer at once, and the first tests feed them closed, open,
 * see-through and broken input. Of and Opaque give a cautious answer first and the real one later,
 * so the last test polls them through SpinUntil.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

public class MeshFacesTests
{
    private static readonly Color Pink = Color.FromHex(0xFFB3D1);

    public static TheoryData<string> ClosedShapes => ["sphere", "rounded box", "capped cylinder", "cone", "two overlapping shapes", "castle"];

    /// <summary>
    /// The last arm takes any other name, so a shape added to ClosedShapes without its own arm
    /// would quietly test the castle again.
    /// </summary>
    private static Mesh Closed(string shape) => shape switch
    {
        "sphere" => new MeshBuilder().Sphere(1f, Matrix4x4.Identity, Pink).Build(shape),
        "rounded box" => new MeshBuilder().RoundedBox(new Vector3(1f, 2f, 0.5f), 0.1f, Matrix4x4.Identity, Pink).Build(shape),
        "capped cylinder" => new MeshBuilder().Cylinder(0.5f, 2f, Matrix4x4.Identity, Pink).Build(shape),
        "cone" => new MeshBuilder().Cone(0.5f, 1f, Matrix4x4.Identity, Pink).Build(shape),
        "two overlapping shapes" => new MeshBuilder().Sphere(1f, Matrix4x4.Identity, Pink)
            .RoundedBox(Vector3.One, 0.1f, Matrix4x4.CreateTranslation(0.8f, 0f, 0f), Pink).Build(shape),
        _ => FlightShapes.Castle.Value,
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_outward_and_turned_inside_out_they_wind_inward(string shape)
    {
        var mesh = Closed(shape);
        Assert.Equal(MeshFaces.Winding.Outward, MeshFaces.Analyse(mesh));
        // The same surface with its triangles turned must give the opposite answer, which shows
        // that the result comes from the winding and not merely from the mesh being closed.
        Assert.Equal(MeshFaces.Winding.Inward, MeshFaces.Analyse(Reversed(mesh)));
    }

    public static TheoryData<string> OpenOrSeeThrough => ["open cylinder", "one face missing", "one triangle", "see-through vertex colour", "index out of range", "flat sheet seen from both sides"];

    [Theory]
    [MemberData(nameof(OpenOrSeeThrough))]
    public void Open_or_see_through_meshes_keep_both_sides(string kind)
    {
        var sphere = Closed("sphere");
        // Slicing off the first three indices opens a hole of one triangle, and keeping just those
        // three leaves a lone triangle. The out-of-range mesh adds a triangle whose last index
        // equals the vertex count, one past the end.
        var mesh = kind switch
        {
            "open cylinder" => new MeshBuilder().Cylinder(0.5f, 2f, Matrix4x4.Identity, Pink, capped: false).Build(kind),
            "one face missing" => new Mesh(kind, sphere.Positions, sphere.Normals, sphere.Uvs, sphere.Indices[3..], sphere.Colors),
            "one triangle" => new Mesh(kind, sphere.Positions, sphere.Normals, sphere.Uvs, sphere.Indices[..3], sphere.Colors),
            "see-through vertex colour" => new MeshBuilder().Sphere(1f, Matrix4x4.Identity, Pink.WithAlpha(0.5f)).Build(kind),
            "index out of range" => new Mesh(kind, sphere.Positions, sphere.Normals, sphere.Uvs, [.. sphere.Indices, 0, 1, sphere.Positions.Length], sphere.Colors),
            _ => Sheet(),
        };

        Assert.Equal(MeshFaces.Winding.Both, MeshFaces.Analyse(mesh));
    }

    [Fact]
    public void A_picture_is_opaque_until_one_pixel_lets_light_through()
    {
        var picture = new Picture(4, 4);
        picture.Fill(Pink);
        Assert.True(MeshFaces.AllOpaque(picture));
        picture.SetPixel(2, 3, Pink.WithAlpha(0.9f));
        picture.MarkChanged();
        Assert.False(MeshFaces.AllOpaque(picture));
    }

    [Fact]
    public void The_frame_that_first_sees_a_mesh_or_picture_draws_both_sides_and_later_frames_get_the_answer_worked_out_aside()
    {
        var mesh = new MeshBuilder().Sphere(1f, Matrix4x4.Identity, Pink).Build("first sight");
        var picture = new Picture(64, 64);
        picture.Fill(Pink);

        // This sphere is closed, so Both here can only mean that the answer is not there yet.
        Assert.Equal(MeshFaces.Winding.Both, MeshFaces.Of(mesh));
        Assert.False(MeshFaces.Opaque(picture));
        Assert.True(SpinUntil(() => MeshFaces.Of(mesh) == MeshFaces.Analyse(mesh) && MeshFaces.Opaque(picture)), "the answers never arrived");
        Assert.NotEqual(MeshFaces.Winding.Both, MeshFaces.Of(mesh));

        // A change is scanned again: until then the picture counts as see-through.
        picture.SetPixel(1, 1, Pink.WithAlpha(0.5f));
        picture.MarkChanged();
        Assert.False(MeshFaces.Opaque(picture));
        // Opaque is false both while a scan is pending and when the picture is see-through, so the
        // test waits for the scan to end before it trusts the second false.
        Assert.True(SpinUntil(() => Settled(picture)), "the changed picture was never scanned again");
        Assert.False(MeshFaces.Opaque(picture));
    }

    private static bool Settled(Picture picture)
    {
        _ = MeshFaces.Opaque(picture);
        return !MeshFaces.ScanPending(picture);
    }

    /// <summary>
    /// Tries up to 500 times with 10 ms between tries, so it gives up after roughly five seconds.
    /// </summary>
    private static bool SpinUntil(Func<bool> done)
    {
        for (var i = 0; i < 500; i++)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    /// <summary>
    /// Swaps the second and third corner of each triangle, so 0, 1, 2 becomes 0, 2, 1. The indices
    /// are cloned first because the caller still uses the given mesh; the vertex normals stay as
    /// they were.
    /// </summary>
    private static Mesh Reversed(Mesh m)
    {
        var idx = (int[])m.Indices.Clone();
        for (var t = 0; t < idx.Length; t += 3)
        {
            (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }

        return new Mesh(m.Name, m.Positions, m.Normals, m.Uvs, idx, m.Colors);
    }

    /// <summary>A square with a front and a back face: every edge walked both ways, yet nothing inside.</summary>
    private static Mesh Sheet()
    {
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY];
        // The last two triangles repeat the first two turned round: edge 0 to 1 of the first meets
        // 1 to 0 in the third. All corners lie at z = 0, so the enclosed volume is zero and gives
        // no outward side.
        return new Mesh("sheet", p, n, uv, [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2]);
    }
}

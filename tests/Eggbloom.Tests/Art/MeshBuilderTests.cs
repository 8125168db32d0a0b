/*
 * Checks the shapes MeshBuilder makes and how it appends one mesh to another. Make builds each
 * named primitive under the same turn and shift, so placement is tested along with shape.
 * MeshChecks then judges closure, winding and volume, none of which depend on where a closed solid
 * stands.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Art;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Primitives => ["sphere", "ellipsoid", "capsule", "cylinder", "cone", "frustum", "torus", "rounded box", "mirrored capsule"];

    private static Mesh Make(string kind)
    {
        var b = new MeshBuilder();
        // Row vectors apply the left matrix first: the shape turns about its own origin and is
        // then moved.
        var place = Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(0.3f, -0.2f, 1f);
        var red = new Color(1f, 0f, 0f);
        // Each call adds to the builder, so its result is discarded. Any unlisted name falls to
        // the mirrored capsule, whose negative x scale would turn the triangles inside out if the
        // builder did not reverse them.
        _ = kind switch
        {
            "sphere" => b.Sphere(0.5f, place, red),
            "ellipsoid" => b.Ellipsoid(new Vector3(0.5f, 1f, 0.3f), place, red),
            "capsule" => b.Capsule(0.3f, 1.4f, place, red),
            "cylinder" => b.Cylinder(0.4f, 1f, place, red),
            "cone" => b.Cone(0.4f, 1f, place, red),
            "frustum" => b.Frustum(0.5f, 0.2f, 0.8f, place, red),
            "torus" => b.Torus(0.6f, 0.2f, place, red),
            "rounded box" => b.RoundedBox(new Vector3(1f, 0.6f, 0.4f), 0.15f, place, red),
            _ => b.Capsule(0.3f, 1.4f, Matrix4x4.CreateScale(-1f, 1f, 1f) * place, red),
        };
        return b.Build(kind);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_is_a_closed_outward_facing_solid(string kind)
    {
        var mesh = Make(kind);

        Assert.Empty(MeshChecks.OpenEdges(mesh));
        Assert.True(MeshChecks.SignedVolume(mesh) > 0f, "triangles face inward");
        Assert.True(MeshChecks.WindingAgreement(mesh) > 0.999f, "normals disagree with winding");
        Assert.True(MeshChecks.AllFinite(mesh));
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color(1f, 0f, 0f), c));
    }

    /// <summary>
    /// The box of 1 x 0.6 x 0.4 with radius 0.15 has an inner box of 0.7 x 0.3 x 0.1. The parts are
    /// 0.021 + 0.093 + 0.0778 + 0.0141, about 0.2059.
    /// </summary>
    [Theory]
    [InlineData("sphere", 4f / 3f * MathF.PI * 0.125f)]
    [InlineData("cylinder", MathF.PI * 0.16f)]
    [InlineData("rounded box", 0.2059f)]
    public void Primitive_volumes_match_their_shapes(string kind, float expected)
    {
        // Rounded box: inner box + face slabs + quarter cylinders + corner spheres; a few percent covers the facets.
        Assert.Equal(expected, MeshChecks.SignedVolume(Make(kind)), expected * 0.04f);
    }

    [Fact]
    public void Append_places_a_mesh_and_multiplies_its_colours()
    {
        var part = new MeshBuilder().Sphere(1f, Matrix4x4.Identity, new Color(1f, 0.5f, 1f)).Build("part");
        var whole = new MeshBuilder()
            .Append(part, Matrix4x4.CreateScale(-2f, 2f, 2f) * Matrix4x4.CreateTranslation(5f, 0f, 0f), new Color(0.5f, 1f, 1f))
            .Build("whole");

        // The unit sphere doubles to reach 2 each way, then moves 5 along x, giving 3 to 7.
        Assert.Equal(new Vector3(3f, -2f, -2f), whole.BoundsMin, new Vec3Tolerance(1e-4f));
        Assert.Equal(new Vector3(7f, 2f, 2f), whole.BoundsMax, new Vec3Tolerance(1e-4f));
        Assert.True(MeshChecks.SignedVolume(whole) > 0f, "a mirrored append turned the mesh inside out");
        Assert.Equal(new Color(0.5f, 0.5f, 1f), whole.Colors![0]);
        Assert.Equal(2f * part.BoundsMax, MeshBuilder.Scaled(part, 2f).BoundsMax);
    }
}

internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness cannot be hashed, so all
    /// get the same one.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}

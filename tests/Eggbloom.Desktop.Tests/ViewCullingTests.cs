using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

public class ViewCullingTests
{
    /// <summary>The flight's camera: orthographic, 10 units tall, 16:9, at z = −10 looking along +z.</summary>
    private static Matrix4x4 FlightViewProj(bool ortho)
    {
        var o = new SceneObject("Main Camera") { LocalPosition = new Vector3(0f, 0f, -10f) };
        var camera = o.Add(new Camera { Orthographic = ortho, OrthographicSize = 5f, FieldOfView = 60f });
        var (view, proj, _) = ViewMath.CameraMatrices(camera, 16f / 9f);
        return view * proj;
    }

    public static TheoryData<bool, float, float, float, bool> Boxes => new()
    {
        // ortho, x, y, z of a unit box's centre, may show
        { true, 0f, 0f, 0f, true },
        { true, 9.3f, 0f, 0f, true },    // half inside the right edge (8.9)
        { true, 9.6f, 0f, 0f, false },   // just past it
        { true, -9.6f, 0f, 0f, false },
        { true, 0f, 5.4f, 0f, true },
        { true, 0f, -5.6f, 0f, false },
        { true, 0f, 0f, -12f, false },   // behind the camera
        { false, 0f, 0f, 0f, true },
        { false, 0f, 0f, -12f, false },
        { false, 30f, 0f, 5f, false },
        { false, 6f, 0f, 1f, true },     // the perspective view is wider at z = 1 than the orthographic one
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_mesh_box_is_dropped_only_when_it_lies_wholly_beyond_one_side_of_the_view(bool ortho, float x, float y, float z, bool shows)
    {
        var toClip = Matrix4x4.CreateTranslation(x, y, z) * ViewMath.Mirror * FlightViewProj(ortho);
        Assert.Equal(shows, ViewMath.BoxInView(new Vector3(-0.5f), new Vector3(0.5f), toClip, out _));
    }

    [Fact]
    public void A_box_the_camera_stands_in_is_not_wholly_past_the_near_plane()
    {
        var viewProj = FlightViewProj(ortho: false);
        Assert.True(ViewMath.BoxInView(new Vector3(-1f), new Vector3(1f), Matrix4x4.CreateTranslation(0f, 0f, -10f) * ViewMath.Mirror * viewProj, out var around));
        Assert.False(around);
        Assert.True(ViewMath.BoxInView(new Vector3(-1f), new Vector3(1f), ViewMath.Mirror * viewProj, out var ahead));
        Assert.True(ahead);
    }

    [Fact]
    public void A_flat_quad_is_dropped_only_when_all_its_corners_lie_beyond_one_side()
    {
        var viewProj = FlightViewProj(ortho: true);
        Vector3 At(float x, float y) => ViewMath.Mirrored(new Vector3(x, y, 6f));

        // A long band across the whole view, its corners all outside but on different sides.
        Assert.True(ViewMath.QuadInView(At(-20f, 2f), At(-20f, -6f), At(20f, -6f), At(20f, 2f), viewProj));
        Assert.False(ViewMath.QuadInView(At(10f, 2f), At(10f, -6f), At(31f, -6f), At(31f, 2f), viewProj));
        Assert.True(ViewMath.QuadInView(At(8f, 2f), At(8f, -6f), At(31f, -6f), At(31f, 2f), viewProj));
    }
}

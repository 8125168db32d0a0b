/*
 * Drags a pointer across the egg scene and checks the yaw that results for the egg and for a toy
 * in the viewer. The drag sets a Mouse value in world units, Look follows it by a share of the way
 * each frame, and the rotation is worked out from Look. The tests therefore hold the pointer still
 * for many frames when they want the settled yaw, and step just once when they want to see the
 * share itself.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EggOpening;

/// <summary>Turning the egg and the toys by dragging sideways.</summary>
public sealed class DragToTurnTests
{
    private static float Yaw(Quaternion q) => Euler.FromQuaternion(q).Y;

    /// <summary>
    /// Takes the short way round the circle: 350 and 10 differ by 340, and 360 - 340 gives 20.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    [Fact]
    public void The_egg_yaw_is_the_quaternion_y_plus_180_plus_minus_20_times_Look_x()
    {
        var h = EggHost.WithNormalEgg(0);
        var egg = h.CurrentEgg;
        var from = new Vector2(800f, EggHost.SkyY);
        var to = new Vector2(500f, EggHost.SkyY);
        h.Host.PointerDown(from);
        h.Host.Step();
        h.Host.PointerMove(to);
        h.Host.Step(60);

        var camera = h.Host.Engine.MainCamera!;
        // Both screen points are projected at depth 10, which turns the 300 pixel drag into the
        // world distance MouseEgg should hold.
        var dragged = camera.ScreenToWorldPoint(new Vector3(to, 10f)).X - camera.ScreenToWorldPoint(new Vector3(from, 10f)).X;
        Assert.Equal(dragged, h.Eggs.MouseEgg.X, 3);
        Assert.Equal(h.Eggs.MouseEgg.X, h.Eggs.LookEgg.X, 3);

        // Held still, the rotation settles where one more step leaves it: yaw = (q.y + 180) - 20 Look.x.
        var q = egg.Rotation;
        // q.Y is the quaternion's component, between -1 and 1, and not an angle, so it shifts the
        // yaw by one degree at most. The rotation feeds into its own target, which is why it is
        // compared only after settling.
        var expected = (q.Y + 180f) - 20f * h.Eggs.LookEgg.X;
        Assert.True(AngleBetween(Yaw(q), expected) < 0.01f, $"yaw {Yaw(q)} expected {expected}");
        Assert.Equal(0f, Euler.FromQuaternion(q).X, 3);
        Assert.Equal(0f, Euler.FromQuaternion(q).Z, 3);
    }

    [Fact]
    public void A_new_drag_continues_from_where_the_last_ended_without_a_jump()
    {
        var h = EggHost.WithNormalEgg(0);
        // This drag ends at x = 500 and the next press lands at 200, so an offset kept from before
        // would show as a turn.
        h.TurnEgg(300f);
        var yaw = Yaw(h.CurrentEgg.Rotation);

        // Press far from where the last drag ended; the offset is re-based, so nothing moves.
        h.Host.PointerDown(new Vector2(200f, EggHost.SkyY));
        h.Host.Step(30);
        Assert.True(AngleBetween(yaw, Yaw(h.CurrentEgg.Rotation)) < 0.05f);
        h.Host.PointerUp();
        h.Host.Step();
    }

    [Fact]
    public void A_frame_longer_than_a_tenth_of_a_second_moves_Look_all_the_way_to_Mouse()
    {
        var h = EggHost.WithNormalEgg(0);
        h.Host.FrameTime = 0.15f;
        h.Host.PointerDown(new Vector2(800f, EggHost.SkyY));
        h.Host.Step();
        h.Host.PointerMove(new Vector2(700f, EggHost.SkyY));
        h.Host.Step();
        Assert.NotEqual(0f, h.Eggs.MouseEgg.X);
        // 10 × 0.15 is 1.5, more than the whole way, so Look must stop exactly at Mouse and not
        // overshoot; hence no tolerance.
        Assert.Equal(h.Eggs.MouseEgg.X, h.Eggs.LookEgg.X);
    }

    [Fact]
    public void A_short_frame_moves_Look_a_tenfold_frame_time_fraction_of_the_way()
    {
        var h = EggHost.WithNormalEgg(0);
        h.Host.PointerDown(new Vector2(800f, EggHost.SkyY));
        h.Host.Step();
        h.Host.PointerMove(new Vector2(700f, EggHost.SkyY));
        h.Host.Step();
        // Look starts at 0 and one frame lasts 1/60 s, so it covers 10/60, a sixth of the way.
        Assert.Equal(h.Eggs.MouseEgg.X * 10f / 60f, h.Eggs.LookEgg.X, 4);
    }

    [Theory]
    [InlineData(Eggs.ToyLayerFront, 180f)]
    [InlineData(Eggs.ToyLayerSide, -90f)]
    public void A_viewer_toy_turns_about_the_base_yaw_of_its_layer(int layer, float baseYaw)
    {
        var prefs = new MemoryPreferences();
        for (var n = 0; n < 20; n++)
        {
            // Set before Start, which already runs the scene's first frame with these preferences.
            prefs.SetInt($"NormalToys{n}", 1);
        }

        var h = EggHost.Start(prefs, openList: true);
        var n0 = Array.FindIndex(h.Toys.Toys, t => t.Layer == layer);
        Assert.True(n0 >= 0, $"a normal toy on layer {layer}");
        h.Toys.NormalToys(n0);
        h.Host.PointerDown(new Vector2(640f, 300f));
        h.Host.Step(40);

        Assert.Equal(baseYaw, h.Toys.SkinsRotation.Y);
        var q = h.Toys.Skins!.Rotation;
        // The same rule as for the egg, but with 50 in place of 20 and the layer's base yaw in
        // place of 180.
        var expected = (q.Y + baseYaw) - 50f * h.Toys.Look.X;
        Assert.True(AngleBetween(Yaw(q), expected) < 0.01f, $"yaw {Yaw(q)} expected {expected}");
    }
}

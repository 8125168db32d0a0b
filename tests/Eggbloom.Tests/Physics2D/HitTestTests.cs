/*
 * Checks the point and ray queries of the 2D physics against boxes, circles and polygons. Each
 * test places colliders, starts a host with them and asks Physics2D what lies at a point or along
 * a ray, often without any step in between. A miss gives null or false, and a hit leads back to
 * the scene object that owns the collider. The sample points lie near edges, in notches or at
 * scaled places, so a wrong outline, offset or order changes the answer.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics2D.Scene2D;

namespace Eggbloom.Tests.Physics2D;

public class HitTestTests
{
    // A "U" of width 3 and height 3 whose notch (x 1..2, y 1..3) is inside its hull but not in it.
    private static readonly Vector2[] Cup =
    [
        new(0f, 0f), new(3f, 0f), new(3f, 3f), new(2f, 3f), new(2f, 1f), new(1f, 1f), new(1f, 3f), new(0f, 3f),
    ];

    /// <summary>
    /// Builds an object with a polygon collider and no rigid body. The points are local to the
    /// object, so position and scale apply on top of them. Without a scale the object keeps its own
    /// default.
    /// </summary>
    private static SceneObject Polygon(string name, Vector2[] points, Vector2 at = default, Vector2? scale = null)
    {
        var obj = new SceneObject(name) { LocalPosition = new Vector3(at, 0f) };
        if (scale is { } s)
        {
            obj.LocalScale = new Vector3(s, 1f);
        }

        obj.Add(new PolygonCollider2D { Points = points });
        return obj;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)] // the cup's floor
    [InlineData(0.5f, 2.5f, true)] // left arm
    [InlineData(2.5f, 2.5f, true)] // right arm
    [InlineData(1.5f, 0.5f, true)] // under the notch
    [InlineData(1.5f, 2f, false)] // in the notch: inside the hull, outside the outline
    [InlineData(1.5f, 3.5f, false)]
    [InlineData(-0.5f, 1f, false)]
    public void A_concave_outline_is_hit_exactly_where_its_outline_is(float x, float y, bool inside)
    {
        // The outline is tried in both windings, since the order of the corners must not decide
        // what is inside.
        foreach (var winding in new[] { Cup, Cup.Reverse().ToArray() })
        {
            var cup = Polygon("Cup", winding);
            var host = Host(cup);

            var hit = host.Engine.Physics2D.OverlapPoint(new Vector2(x, y));

            // A miss leaves hit null, so the expected object is null as well.
            Assert.Equal(inside ? cup : null, hit?.Object);
        }
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)] // mirrored: the winding flips, the shape must not
    [InlineData(2f, 0.5f)]
    public void A_polygon_follows_its_object_position_and_scale(float sx, float sy)
    {
        var cup = Polygon("Cup", Cup, new Vector2(10f, -4f), new Vector2(sx, sy));
        var host = Host(cup);
        var physics = host.Engine.Physics2D;

        // Scale applies to the local point before the position is added. With (-1, 1) the floor
        // point lands at (9.5, -3.5).
        var floor = new Vector2(10f, -4f) + (new Vector2(0.5f, 0.5f) * new Vector2(sx, sy));
        // The same sum for a point in the notch. With (2, 0.5) it lands at (13, -3), still inside
        // the hull, so only the true outline gives a miss.
        var notch = new Vector2(10f, -4f) + (new Vector2(1.5f, 2f) * new Vector2(sx, sy));
        Assert.NotNull(physics.OverlapPoint(floor));
        Assert.Null(physics.OverlapPoint(notch));
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 2f, 2f, 2f, 0f, 0f, 2f })] // a bow tie crosses itself
    [InlineData(new[] { 0f, 0f, 1f, 0f, 2f, 0f })] // all on one line
    [InlineData(new[] { 0f, 0f, 1f, 1f })] // too few corners
    [InlineData(new[] { 0f, 0f, float.NaN, 1f, 1f, 1f })]
    public void An_unusable_outline_gives_no_shape_and_no_fault(float[] xy)
    {
        // Attributes cannot hold vectors, so the corners come as flat x, y pairs. Four numbers
        // make two corners.
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        var bad = Polygon("Bad", points);
        // With a rigid body the steps below have to deal with a body that has no usable shape.
        bad.Add(new RigidBody2D { IsKinematic = true });
        var host = Host(bad);

        host.Step(3);

        // This point lies inside the bow tie's hull, so using the hull in place of the crossed
        // outline would show up as a hit.
        Assert.Null(host.Engine.Physics2D.OverlapPoint(new Vector2(0.5f, 0.2f)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(true)]
    [InlineData(false)]
    public void Hit_tests_see_objects_where_they_are_now_even_between_steps(bool? kinematic)
    {
        var box = Box("Box", Vector2.Zero, Vector2.One);
        // Null adds no rigid body, which covers the plain static collider beside the dynamic and
        // kinematic ones.
        if (kinematic is { } k)
        {
            // Without gravity the dynamic box stays put during the steps, so all three cases
            // expect the same numbers.
            box.Add(new RigidBody2D { IsKinematic = k, GravityScale = 0f });
        }

        var host = Host(box);
        var physics = host.Engine.Physics2D;

        Assert.Equal(box, physics.OverlapPoint(Vector2.Zero)?.Object); // before any step
        host.Step(2);
        // Moved after the last step, so the queries below must not answer from the place the box
        // had in that step.
        box.Position = new Vector3(4f, 4f, 0f);
        Assert.Null(physics.OverlapPoint(Vector2.Zero));
        Assert.Equal(box, physics.OverlapPoint(new Vector2(4.3f, 3.7f))?.Object);
        Assert.True(physics.Raycast(new Vector2(0f, 4f), Vector2.UnitX, out var hit));
        // The moved box spans x 3.5..4.5, and the ray starts at x = 0.
        Assert.Equal(3.5f, hit.Distance, 2);
    }

    [Fact]
    public void Only_live_colliders_on_the_asked_layers_are_hit()
    {
        // The boxes stand 3 apart and are 1 wide, so each point below can meet just one of them.
        var plain = Box("Plain", Vector2.Zero, Vector2.One);
        var ignored = Box("Ignored", new Vector2(3f, 0f), Vector2.One);
        ignored.Layer = PhysicsWorld2D.IgnoreRaycastLayer;
        var off = Box("Off", new Vector2(6f, 0f), Vector2.One);
        off.Get<BoxCollider2D>()!.Enabled = false;
        var hidden = Box("Hidden", new Vector2(9f, 0f), Vector2.One);
        hidden.Active = false;
        var layered = Box("Layered", new Vector2(12f, 0f), Vector2.One);
        layered.Layer = 5;
        var host = Host(plain, ignored, off, hidden, layered);
        var physics = host.Engine.Physics2D;

        Assert.Equal(plain, physics.OverlapPoint(Vector2.Zero)?.Object);
        Assert.Null(physics.OverlapPoint(new Vector2(3f, 0f)));
        // The default mask leaves this layer out, as the line above shows. Naming its bit finds
        // the same box.
        Assert.Equal(ignored, physics.OverlapPoint(new Vector2(3f, 0f), 1 << PhysicsWorld2D.IgnoreRaycastLayer)?.Object);
        Assert.Null(physics.OverlapPoint(new Vector2(6f, 0f)));
        Assert.Null(physics.OverlapPoint(new Vector2(9f, 0f)));
        // Layer 5 is not in a mask that holds only bit 0, though the default mask below includes
        // it.
        Assert.Null(physics.OverlapPoint(new Vector2(12f, 0f), 1 << 0));
        Assert.Equal(layered, physics.OverlapPoint(new Vector2(12f, 0f))?.Object);
    }

    [Fact]
    public void Where_colliders_overlap_the_one_added_last_wins_and_all_can_be_listed()
    {
        var under = Box("Under", Vector2.Zero, new Vector2(4f, 4f));
        // A trigger, which shows that point tests find triggers as well as solids.
        var over = Ball("Over", Vector2.Zero, 1f, trigger: true);
        var host = Host(under, over);
        var physics = host.Engine.Physics2D;

        Assert.Equal(over, physics.OverlapPoint(new Vector2(0.2f, 0.2f))?.Object);
        // This point is about 2.12 from the centre, outside the circle of radius 1 but within the
        // box's ±2.
        Assert.Equal(under, physics.OverlapPoint(new Vector2(1.5f, 1.5f))?.Object);
        var all = new List<Collider2D>();
        Assert.Equal(2, physics.OverlapPointAll(new Vector2(0.2f, 0.2f), all));
        // The list runs in the order of adding, so the winner of the single test comes last here.
        Assert.Equal([under, over], all.Select(c => c.Object));
    }

    [Fact]
    public void A_circle_is_hit_around_its_scaled_offset()
    {
        var obj = new SceneObject("Dragon") { LocalPosition = new Vector3(2f, 1f, 0f), LocalScale = new Vector3(2f, 2f, 1f) };
        obj.Add(new CircleCollider2D { Radius = 0.25f, Offset = new Vector2(0.5f, -0.25f) });
        var host = Host(obj);
        var physics = host.Engine.Physics2D;

        Assert.NotNull(physics.OverlapPoint(new Vector2(3f, 0.5f))); // the centre: (2,1) + (0.5,-0.25)·2
        // This is 0.45 from the centre, so an unscaled radius of 0.25 would miss it.
        Assert.NotNull(physics.OverlapPoint(new Vector2(3.45f, 0.5f))); // radius 0.5 after scale
        Assert.Null(physics.OverlapPoint(new Vector2(2f, 1f))); // the object's own origin is outside
    }

    [Fact]
    public void A_ray_meets_the_nearest_collider_with_its_distance_and_outward_normal()
    {
        var near = Box("Near", new Vector2(5f, 0f), new Vector2(2f, 2f));
        var far = Box("Far", new Vector2(10f, 0f), new Vector2(2f, 2f));
        // The far box goes in first, so the near one must win by distance and not by order.
        var host = Host(far, near);
        var physics = host.Engine.Physics2D;

        // The direction has length 2, yet the distance below is in world units: the near box's
        // left side is at x = 4. A count of direction lengths would give 2.
        Assert.True(physics.Raycast(Vector2.Zero, new Vector2(2f, 0f), out var hit));
        Assert.Equal(near, hit.Object);
        Assert.Equal(4f, hit.Distance, 2);
        Assert.Equal(4f, hit.Point.X, 2);
        // The normal points out of the box, back towards the ray's start.
        Assert.Equal(-1f, hit.Normal.X, 3);

        // The range ends 0.5 short of the box, so the ray finds nothing.
        Assert.False(physics.Raycast(Vector2.Zero, Vector2.UnitX, out _, maxDistance: 3.5f));
        Assert.False(physics.Raycast(Vector2.Zero, -Vector2.UnitX, out _));
        Assert.True(physics.Raycast(new Vector2(0f, 0.5f), Vector2.UnitX, out hit, layerMask: ~0));
        Assert.Equal(near, hit.Object);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)] // a zero direction is a point hit test
    public void A_ray_that_starts_inside_a_collider_hits_it_at_once(float dx, float dy)
    {
        var cup = Polygon("Cup", Cup);
        var host = Host(cup);

        // The start lies in the left arm (x 0..1), so the distance is exactly 0 whether or not the
        // ray has a direction.
        Assert.True(host.Engine.Physics2D.Raycast(new Vector2(0.5f, 2f), new Vector2(dx, dy), out var hit));
        Assert.Equal(cup, hit.Object);
        Assert.Equal(0f, hit.Distance);

        // From the notch a zero ray finds nothing; along +x it meets the right arm at x = 2.
        Assert.Equal(dx != 0f, host.Engine.Physics2D.Raycast(new Vector2(1.5f, 2f), new Vector2(dx, dy), out hit));
        // A zero ray missed, so it has no distance to check.
        if (dx != 0f)
        {
            Assert.Equal(0.5f, hit.Distance, 2);
        }
    }
}

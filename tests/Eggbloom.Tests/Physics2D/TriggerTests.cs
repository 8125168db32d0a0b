/*
 * Checks when trigger entries are reported, to which objects, and how often. Each test sets up a
 * zone and a second object, puts a TriggerLog on one or both, starts the host and steps it. Bodies
 * reach the zone by velocity or by being moved between steps, and the entries are then compared
 * with what was expected. Logs are attached before the host starts, so an overlap that exists from
 * the beginning is recorded too.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics2D.Scene2D;

namespace Eggbloom.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>
    /// At a step of 0.02 this is 0.035 per step, which sets how late an entry may be seen.
    /// </summary>
    private const float Speed = 1.75f;

    [Theory]
    [InlineData(true, false)] // a kinematic mover flies into a static trigger zone
    [InlineData(false, true)] // a kinematic trigger sweeps over a static solid
    [InlineData(true, true)]
    public void A_kinematic_mover_entering_a_static_collider_fires_once_on_both_sides(bool staticIsTrigger, bool moverIsTrigger)
    {
        var zone = Box("Zone", Vector2.Zero, Vector2.One, staticIsTrigger);
        // Contact begins with the centre at x = -1: half the box's width plus the radius, 0.5 +
        // 0.5. The start at -3 leaves a clear gap.
        var mover = Ball("Mover", new Vector2(-3f, 0f), 0.5f, moverIsTrigger, kinematic: true);
        mover.Get<RigidBody2D>()!.Velocity = new Vector2(Speed, 0f);
        var zoneLog = Log(zone);
        var moverLog = Log(mover);
        // NaN lies in no range, so the check below fails if the hook never runs.
        var xAtEntry = float.NaN;
        // The position is taken inside the hook, because by the end of the run the mover is far
        // past the zone.
        zoneLog.OnEntered = _ => xAtEntry = mover.Position.X;
        var host = Host(zone, mover);

        // 200 steps of 0.035 move it 7 units, from -3 to 4.
        host.Step(200); // through the zone and well out the other side

        Assert.Equal(["Mover"], zoneLog.Others);
        Assert.Equal(["Zone"], moverLog.Others);
        // Both objects must hear of the overlap in the same step.
        Assert.Equal(zoneLog.Entries[0].Step, moverLog.Entries[0].Step);

        // It fires at the step where the circle first reaches the box's left side (x = -1), not later.
        Assert.InRange(xAtEntry, -1f - 0.02f, -1f + (Speed * GameTime.FixedStep) + 0.001f);
        Assert.True(mover.Position.X > 2f, "the mover kept flying through the trigger");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_teleported_into_a_trigger_fires_once(bool kinematic)
    {
        var zone = Box("Zone", new Vector2(10f, 5f), new Vector2(2f, 2f), trigger: true);
        var body = Ball("Body", Vector2.Zero, 0.25f, kinematic: kinematic);
        // Otherwise the dynamic case would fall, and could drop out of the zone during the 50
        // resting steps.
        body.Get<RigidBody2D>()!.GravityScale = 0f;
        var log = Log(zone);
        var host = Host(zone, body);
        host.Step(5);
        Assert.Empty(log.Entries);

        // The zone spans x 9..11 and y 4..6, so the body lands inside without ever crossing an
        // edge.
        body.Position = new Vector3(10.2f, 5.1f, 0f);
        host.Step(1);
        Assert.Equal(["Body"], log.Others);

        host.Step(50); // resting inside
        Assert.Single(log.Entries);
    }

    [Fact]
    public void An_overlap_fires_only_when_it_begins_and_again_after_leaving_and_coming_back()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var body = Ball("Body", Vector2.Zero, 0.25f, kinematic: true); // starts inside
        var log = Log(zone);
        var host = Host(zone, body);

        host.Step(100);
        // An overlap present from the start is reported in the first step. The log counts the step
        // before the entry arrives, hence 1 and not 0.
        Assert.Equal([("Body", 1)], log.Entries);

        body.Position = new Vector3(5f, 0f, 0f);
        // The steps spent at x = 5 let the overlap end, so that the return counts as a new one.
        host.Step(3);
        body.Position = Vector3.Zero;
        host.Step(3);
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void A_disabled_collider_fires_nothing_until_it_is_enabled_again()
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2f, 2f), trigger: true);
        var trigger = zone.Get<BoxCollider2D>()!;
        trigger.Enabled = false;
        var body = Ball("Body", new Vector2(-2f, 0f), 0.25f, kinematic: true);
        body.Get<RigidBody2D>()!.Velocity = new Vector2(2f, 0f);
        var log = Log(zone);
        var bodyLog = Log(body);
        var host = Host(zone, body);

        // 50 steps at speed 2 cover 2 units, from x = -2 to 0.
        host.Step(50); // crosses into the middle of the zone
        Assert.Empty(log.Entries);
        Assert.Empty(bodyLog.Entries);

        // Stopped in the middle, so the entry below can only come from enabling the collider and
        // not from crossing its edge.
        body.Get<RigidBody2D>()!.Velocity = Vector2.Zero;
        trigger.Enabled = true;
        host.Step(2);
        Assert.Equal(["Body"], log.Others);
    }

    [Theory]
    [InlineData(false, true)] // two solids: no trigger
    [InlineData(true, false)] // a trigger, but neither object has a rigid body
    public void Pairs_without_a_trigger_or_without_any_rigid_body_fire_nothing(bool trigger, bool withBody)
    {
        var zone = Box("Zone", Vector2.Zero, new Vector2(2f, 2f), trigger);
        // It spans x 0..1 within the zone's -1..1. The two do overlap, so silence must come from
        // the missing trigger or rigid body.
        var other = Box("Other", new Vector2(0.5f, 0f), Vector2.One);
        if (withBody)
        {
            other.Add(new RigidBody2D { IsKinematic = true });
        }

        var log = Log(zone);
        var host = Host(zone, other);
        host.Step(10);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_entered_hook_may_switch_bodies_disable_colliders_and_remove_objects()
    {
        // What a crash does: stop, turn kinematic, disable the collider, deactivate the object, remove the other.
        var wall = Box("Wall", new Vector2(1f, 0f), new Vector2(0.5f, 4f), trigger: true);
        var flyer = Ball("Flyer", Vector2.Zero, 0.3f, kinematic: false);
        var rigid = flyer.Get<RigidBody2D>()!;
        rigid.GravityScale = 0f;
        rigid.Velocity = new Vector2(3f, 0f);
        var log = Log(flyer);
        // The hook runs during a step, so the physics must cope with its own objects changing or
        // vanishing at that point. The engine is looked up only when the hook runs, after the host
        // has started.
        log.OnEntered = other =>
        {
            rigid.Velocity = Vector2.Zero;
            rigid.IsKinematic = true;
            flyer.Get<CircleCollider2D>()!.Enabled = false;
            flyer.Engine!.Destroy(other.Object);
            flyer.Active = false;
        };
        var host = Host(wall, flyer);

        host.Step(30);

        Assert.Equal(["Wall"], log.Others);
        Assert.True(wall.IsDestroyed);
        Assert.False(flyer.Active);
        // The wall's left side is at 0.75 and the radius is 0.3, so they meet at 0.45. One step
        // adds at most 0.06.
        Assert.InRange(flyer.Position.X, 0.35f, 0.6f); // stopped where it met the wall
        // The wall is destroyed and the flyer inactive, so neither may leave a body behind in the
        // physics world.
        Assert.Equal(0, host.Engine.Physics2D.LiveBodyCount);
    }

    public enum Kind
    {
        Circle,
        Box,
        TurnedBox, // a unit box turned 45° about the depth axis: a diamond reaching 0.707 from its centre
    }

    /// <summary>
    /// Each pair is tried just inside and just outside its touching distance: 0.5 + 0.5 = 1 for
    /// upright shapes, and 0.5 + 0.707 = 1.207 when one is turned.
    /// </summary>
    [Theory]
    [InlineData(Kind.Circle, Kind.Circle, 0.99f, true)] // radii 0.5 + 0.5
    [InlineData(Kind.Circle, Kind.Circle, 1.01f, false)]
    [InlineData(Kind.Circle, Kind.Box, 0.99f, true)]
    [InlineData(Kind.Circle, Kind.Box, 1.01f, false)]
    [InlineData(Kind.Box, Kind.Box, 0.99f, true)]
    [InlineData(Kind.Box, Kind.Box, 1.01f, false)]
    [InlineData(Kind.Box, Kind.TurnedBox, 1.2f, true)] // 0.5 + 0.707
    [InlineData(Kind.Box, Kind.TurnedBox, 1.22f, false)]
    [InlineData(Kind.Circle, Kind.TurnedBox, 1.2f, true)]
    [InlineData(Kind.Circle, Kind.TurnedBox, 1.22f, false)]
    public void Overlaps_are_exact_for_every_pair_of_shapes(Kind trigger, Kind mover, float distance, bool overlaps)
    {
        var zone = Shape("Zone", trigger, Vector2.Zero);
        // Shape makes solids only, so the zone is turned into a trigger here, before the host
        // starts.
        foreach (var c in zone.Components.OfType<Collider2D>())
        {
            c.IsTrigger = true;
        }

        // It starts far away, so the only overlap that can be logged is the one made by the move
        // below.
        var body = Shape("Body", mover, new Vector2(20f, 0f));
        body.Add(new RigidBody2D { IsKinematic = true });
        var log = Log(zone);
        var host = Host(zone, body);
        host.Step(2);

        body.Position = new Vector3(distance, 0f, 0f);
        host.Step(2);

        Assert.Equal(overlaps ? 1 : 0, log.Entries.Count);
    }

    /// <summary>
    /// Each shape reaches 0.5 from its centre along x before any turn, which keeps the touching
    /// distances simple sums. Any kind other than the first two becomes the turned box.
    /// </summary>
    private static SceneObject Shape(string name, Kind kind, Vector2 at) => kind switch
    {
        Kind.Circle => Ball(name, at, 0.5f),
        Kind.Box => Box(name, at, Vector2.One),
        _ => Turned(Box(name, at, Vector2.One)),
    };

    private static SceneObject Turned(SceneObject o)
    {
        // The angle is in degrees. About z it turns the box within the 2D plane, so a corner
        // points along x.
        o.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return o;
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_object()
    {
        var group = new SceneObject("Group") { LocalPosition = new Vector3(3f, 0f, 0f) };
        var pillar = Box("Pillar", new Vector2(0f, 1f), Vector2.One);
        // The pillar keeps (0, 1) as its local position, which puts it at (3, 1) in the world.
        pillar.SetParent(group, keepWorld: false);
        var pillarLog = Log(pillar);
        var groupLog = Log(group);
        var sweeper = Box("Sweeper", new Vector2(0f, 1f), new Vector2(0.5f, 10f), trigger: true);
        sweeper.Add(new RigidBody2D { IsKinematic = true, Velocity = new Vector2(5f, 0f) });
        var host = Host(group, sweeper);

        // The sweeper's right side starts at 0.25 and the pillar's left side is at 2.5. At speed 5
        // they meet after 0.45 s, about 23 steps, and 60 steps carry the sweeper right past.
        host.Step(60);

        Assert.Equal(["Sweeper"], pillarLog.Others);
        // The parent has no collider of its own, and a child's entry is not passed up to it.
        Assert.Empty(groupLog.Entries);
    }
}

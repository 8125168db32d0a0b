/*
 * Checks how bodies move in the 2D physics: by their own velocity, under gravity, in collisions
 * and along with a moved parent. Each test builds objects with the Scene2D helpers, sets rigid
 * body values, hands the root objects to Host and then steps. A host frame lasts one fixed step,
 * so Step(n) runs n physics steps and the expected values can be worked out by hand.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics2D.Scene2D;

namespace Eggbloom.Tests.Physics2D;

public class BodyTests
{
    private const float Dt = GameTime.FixedStep;

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_alone()
    {
        var body = Ball("Glider", new Vector2(0f, 2f), 0.5f, kinematic: true);
        var rigid = body.Get<RigidBody2D>()!;
        rigid.Velocity = new Vector2(1.75f, 0f);
        var host = Host(body);

        host.Step(50);

        // This holds only with a step of 0.02: 1.75 × 0.02 × 50 = 1.75.
        Assert.Equal(1.75f, body.Position.X, 3);
        Assert.Equal(2f, body.Position.Y, 5); // no gravity
        Assert.Equal(new Vector2(1.75f, 0f), rigid.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void A_dynamic_body_falls_under_gravity_times_its_scale(float gravityScale)
    {
        var body = Ball("Faller", Vector2.Zero, 0.5f, kinematic: false);
        var rigid = body.Get<RigidBody2D>()!;
        rigid.GravityScale = gravityScale;
        var host = Host(body);
        // Read from the engine, so the expected values follow its gravity. A scale of 0 makes both
        // of them 0.
        var g = host.Engine.Physics2D.Gravity.Y * gravityScale;

        const int Steps = 40;
        host.Step(Steps);

        // Semi-implicit Euler: v grows by g·dt each step, y moves by the new v.
        Assert.Equal(g * Dt * Steps, rigid.Velocity.Y, 3);
        // The steps move by 1, 2, … n times g·dt², which sums to n(n + 1) / 2. For 40 steps that
        // is 820, where moving by the old velocity would give 780.
        Assert.Equal(g * Dt * Dt * Steps * (Steps + 1) / 2f, body.Position.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(-9f)]
    [InlineData(5f)]
    public void A_velocity_set_before_a_step_replaces_the_old_one(float before)
    {
        var body = Ball("Flyer", Vector2.Zero, 0.5f, kinematic: false);
        var rigid = body.Get<RigidBody2D>()!;
        var host = Host(body);
        rigid.Velocity = new Vector2(0f, before);
        host.Step(3);

        // Three steps of gravity have already changed the velocity, so this must overwrite it, not
        // add to it.
        rigid.Velocity = new Vector2(1.75f, 3.75f);
        var y = body.Position.Y;
        host.Step(1);

        // One step of gravity acts on the new velocity before the move. The earlier value has no
        // part in it.
        var expected = 3.75f + (host.Engine.Physics2D.Gravity.Y * Dt);
        Assert.Equal(expected, rigid.Velocity.Y, 4);
        Assert.Equal(y + (expected * Dt), body.Position.Y, 4);
    }

    [Fact]
    public void Turning_dynamic_keeps_the_velocity_and_lets_gravity_act_from_then_on()
    {
        var body = Ball("Glider", Vector2.Zero, 0.5f, kinematic: true);
        var rigid = body.Get<RigidBody2D>()!;
        rigid.Velocity = new Vector2(1.75f, 0f);
        var host = Host(body);
        host.Step(10);
        Assert.Equal(0f, body.Position.Y, 5);

        rigid.IsKinematic = false;
        host.Step(10);

        Assert.Equal(1.75f, rigid.Velocity.X, 4);
        Assert.True(body.Position.Y < -0.1f, $"it should fall once dynamic, y = {body.Position.Y}");
    }

    [Fact]
    public void A_dynamic_body_comes_to_rest_on_a_static_box()
    {
        var ground = Box("Ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var ball = Ball("Ball", new Vector2(0f, 3f), 0.5f, kinematic: false);
        var host = Host(ground, ball);

        host.Step(200);

        // The box's top is at -0.5 + 0.5 = 0, so the resting centre is one radius above it.
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.True(MathF.Abs(ball.Get<RigidBody2D>()!.Velocity.Y) < 0.05f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 4f)]
    [InlineData(3f, 0.5f)]
    public void Masses_from_the_scene_decide_how_a_collision_shares_the_motion(float massA, float massB)
    {
        var a = Ball("A", new Vector2(-2f, 0f), 0.5f, kinematic: false);
        var b = Ball("B", new Vector2(2f, 0f), 0.5f, kinematic: false);
        var ra = a.Get<RigidBody2D>()!;
        var rb = b.Get<RigidBody2D>()!;
        ra.Mass = massA;
        rb.Mass = massB;
        ra.GravityScale = 0f;
        rb.GravityScale = 0f;
        ra.Velocity = new Vector2(3f, 0f);
        rb.Velocity = new Vector2(-1f, 0f);
        // B starts at -1, hence the minus. Masses 1 and 4 give 3 - 4 = -1.
        var momentum = (massA * 3f) - massB;
        var host = Host(a, b);

        host.Step(100);

        Assert.True(b.Position.X - a.Position.X >= 0.99f, "the bodies collided and did not pass through each other");
        Assert.Equal(momentum, (massA * ra.Velocity.X) + (massB * rb.Velocity.X), 2);
        // Momentum would also be kept if the two never met, so a changed velocity is what proves
        // the contact.
        Assert.NotEqual(3f, ra.Velocity.X, 2);
    }

    [Fact]
    public void A_moved_parent_carries_a_static_child_collider_to_its_new_place()
    {
        var group = new SceneObject("Group");
        var pillar = Box("Pillar", Vector2.Zero, Vector2.One);
        pillar.SetParent(group, keepWorld: false);
        var host = Host(group);
        host.Step(1);

        // No step follows, so the queries themselves must pick up the parent's move. The pillar
        // then spans x 6.5..7.5 and y 0.5..1.5.
        group.LocalPosition = new Vector3(7f, 1f, 0f);

        Assert.Null(host.Engine.Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(pillar.Get<BoxCollider2D>(), host.Engine.Physics2D.OverlapPoint(new Vector2(7.2f, 1.2f)));
    }
}

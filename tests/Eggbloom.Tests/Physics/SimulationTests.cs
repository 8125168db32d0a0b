/*
 * Steps the 3D physics world and checks where bodies end up when they fall, rest, are scaled,
 * pushed, released, blown away or destroyed. Tests build bodies with Falling and the PhysicsScene
 * helpers, start a host over them, change the scene between steps and then read positions and
 * velocities. A frame is one fixed step, so Advance turns seconds into a number of steps. The
 * order of changes matters: a velocity given while a body is kinematic is ignored. Expected
 * heights come from half sizes, so a unit cube on ground at y = 0 rests at 0.5.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics.PhysicsScene;

namespace Eggbloom.Tests.Physics;

public class SimulationTests
{
    public enum Shape
    {
        Box,
        Sphere,
        ConvexMesh,
        NonConvexMesh,
    }

    /// <summary>
    /// Every shape is one unit high, the sphere by its radius of 0.5, so one resting height of 0.5
    /// serves them all. The body is simulated from the start.
    /// </summary>
    private static SceneObject Falling(Shape shape, Vector3 position)
    {
        var obj = new SceneObject("Falling") { LocalPosition = position };
        switch (shape)
        {
            case Shape.Box:
                obj.Add(new BoxCollider3D());
                break;
            case Shape.Sphere:
                obj.Add(new SphereCollider3D { Radius = 0.5f });
                break;
            // Both mesh shapes use the same cube and differ only in the Convex flag.
            default:
                obj.Add(new MeshCollider3D { Mesh = Cube(), Convex = shape == Shape.ConvexMesh });
                break;
        }

        obj.Add(new RigidBody3D { IsKinematic = false });
        return obj;
    }

    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.ConvexMesh)]
    [InlineData(Shape.NonConvexMesh)] // simulated as its hull
    public void A_simulated_body_falls_and_comes_to_rest_on_the_ground(Shape shape)
    {
        var body = Falling(shape, new Vector3(0f, 3f, 0f));
        var host = Host(Ground(), body);

        Advance(host, 0.3f);
        // Catches the body in mid-air, which shows that it falls over time and is not simply put
        // on the ground.
        Assert.InRange(body.Position.Y, 0.6f, 2.8f); // falling, not yet landed

        Advance(host, 3f);
        // A precision of 1 compares after rounding to one decimal, which leaves room for the small
        // sink of a resting contact.
        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.True(body.Get<RigidBody3D>()!.Velocity.Length() < 0.05f);
    }

    // A hull over a still box's top face is met by its own contact test; over an edge or on a box
    // turned over the general one decides. Each must leave a unit cube resting flat on a face, its
    // centre half a unit over the top (at y = 0).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)] // dropped flat in the middle
    [InlineData(0f, 0f, 0f, 35f)] // dropped tilted: the contacts must tip it onto a face
    [InlineData(0f, 0f, 9.7f, 0f)] // hanging a little over the edge, its centre inside
    [InlineData(0f, 0.5f, 0f, 20f)] // the box shifted down inside its object
    [InlineData(180f, 0f, 0f, 20f)] // the box upside down: its own top face is underneath
    public void A_convex_hull_comes_to_rest_flat_on_a_box_top(float groundTurn, float groundShift, float x, float tilt)
    {
        // The object is moved up by groundShift and the box's centre down by the same amount, so
        // the top face stays at y = 0. With a shift of 0.5 the object sits at 0 and the box's
        // centre at -0.5. A half turn about its own centre keeps the box where it was.
        var ground = new SceneObject("Ground")
        {
            LocalPosition = new Vector3(0f, -0.5f + groundShift, 0f),
            LocalEulerAngles = new Vector3(0f, 0f, groundTurn),
        };
        ground.Add(new BoxCollider3D { Size = new Vector3(20f, 1f, 20f), Center = new Vector3(0f, -groundShift, 0f) });
        // The ground reaches x = 10. At 9.7 the cube spans 9.2 to 10.2, so it hangs over the edge
        // while its centre is still supported.
        var body = Falling(Shape.ConvexMesh, new Vector3(x, 1.5f, 0.3f));
        body.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        var host = Host(ground, body);

        Advance(host, 4f);

        Assert.InRange(body.Position.Y, 0.48f, 0.505f); // the library lets a resting contact sink about 0.01
        // This is the cube's own y axis in the world. Lying on a face puts it along a world axis,
        // in either direction, whichever face ended underneath; a cube balanced on an edge would
        // fail.
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(MathF.Abs(up.Y) > 0.999f || MathF.Abs(up.X) > 0.999f || MathF.Abs(up.Z) > 0.999f, $"not on a face: up {up}");
        Assert.True(body.Get<RigidBody3D>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_convex_hull_with_its_centre_past_the_box_edge_tips_off()
    {
        // The ground ends at x = 10. The cube spans 9.8 to 10.8, so it does touch the box, but its
        // centre is 0.3 past the edge and must pull it over.
        var body = Falling(Shape.ConvexMesh, new Vector3(10.3f, 0.6f, 0f));
        var host = Host(Ground(), body);

        Advance(host, 2f);

        Assert.True(body.Position.Y < -0.5f, $"still on the box at {body.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_simulated_body_lands_on_a_static_mesh_ground_of_either_winding(bool flipped)
    {
        // Swapping two corners of each triangle turns its front face the other way. The body must
        // land either way, so a static mesh holds from both sides.
        var quad = MeshOf(
            [new Vector3(-10f, 0f, -10f), new Vector3(10f, 0f, -10f), new Vector3(10f, 0f, 10f), new Vector3(-10f, 0f, 10f)],
            flipped ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3]);
        var ground = new SceneObject("Ground");
        ground.Add(new MeshCollider3D { Mesh = quad });
        var body = Falling(Shape.Box, new Vector3(0.3f, 2f, 0.2f));
        var host = Host(ground, body);

        Advance(host, 3f);

        Assert.Equal(0.5f, body.Position.Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ignoring_a_layer_pair_lets_bodies_pass_through(bool ignore)
    {
        var body = Falling(Shape.Box, new Vector3(0f, 2f, 0f));
        body.Layer = 13;
        var host = Host(Ground(layer: 8), body);
        // Passing false is the control case: the same layers and the same drop must then end on
        // the ground, so the fall in the other case is due to the ignored pair.
        host.Engine.Physics3D.IgnoreLayerCollision(13, 8, ignore);

        Advance(host, 2f);

        if (ignore)
        {
            Assert.True(body.Position.Y < -5f);
        }
        else
        {
            Assert.Equal(0.5f, body.Position.Y, 1);
        }
    }

    // Shapes whose layers do not meet are never paired at all; a body sunk halfway into the ground
    // that starts to meet it there (a new layer, or the pair switched back on) must be pushed out.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_inside_ground_it_starts_to_meet_is_pushed_out(bool byLayer)
    {
        // The cube starts 0.05 deep in the ground, and with the pair ignored it sinks further for
        // ten steps.
        var body = Falling(Shape.Box, new Vector3(0f, 0.45f, 0f));
        body.Layer = 13;
        var host = Host(Ground(layer: 8), body);
        host.Engine.Physics3D.IgnoreLayerCollision(13, 8);

        Advance(host, 0.2f);
        Assert.InRange(body.Position.Y, -0.5f, 0.35f); // sinking through

        if (byLayer)
        {
            // Layer 12 is not part of the ignored pair, so the body meets the ground from here on.
            // The other branch keeps the layer and switches the pair back on.
            body.Layer = 12;
        }
        else
        {
            host.Engine.Physics3D.IgnoreLayerCollision(13, 8, ignore: false);
        }

        Advance(host, 2f);
        // It must come out through the top and rest there, not be pushed out of the underside.
        Assert.Equal(0.5f, body.Position.Y, 1);
    }

    [Fact]
    public void A_static_collider_moved_and_scaled_while_nothing_simulated_meets_it_is_caught_up_for_the_first_body_that_does()
    {
        // A piece on layer 13 falls beside it the whole time, but meets only the ground.
        var piece = Falling(Shape.Box, new Vector3(8f, 3f, 0f));
        piece.Layer = 13;
        var shelf = new SceneObject("Shelf") { LocalPosition = new Vector3(-8f, 0.5f, 0f), Layer = 8 };
        shelf.Add(new BoxCollider3D());
        var dropped = BoxBody("Dropped", new Vector3(0f, 6f, 0f), kinematic: true);
        var host = Host(Ground(), shelf, piece, dropped);
        // This keeps the falling piece from meeting the shelf, and the dropped box is still
        // kinematic, so nothing simulated meets the shelf while it is moved and scaled.
        host.Engine.Physics3D.IgnoreLayerCollision(13, 8);
        host.Step(5);

        shelf.LocalPosition = new Vector3(0f, 2f, 0f);
        host.Step(5);
        shelf.LocalScale = new Vector3(3f);
        host.Step(5);
        // The dropped box becomes the first simulated body to meet the shelf, which by now must be
        // in its new place at three times its size.
        dropped.Get<RigidBody3D>()!.IsKinematic = false;
        Advance(host, 2f);

        // The shelf's top is at 2 + 1.5: the box rests on it, not on the ground.
        Assert.Equal(4f, dropped.Position.Y, 1);
        Assert.Equal(0.5f, piece.Position.Y, 1);
    }

    [Fact]
    public void A_collider_scaled_just_before_its_body_is_simulated_lands_at_its_new_size()
    {
        var body = BoxBody("Fragment", new Vector3(0f, 5f, 0f), kinematic: true);
        var host = Host(Ground(), body);
        host.Step();

        // Scale and switch happen between the same two steps. The body must land with the new half
        // height of 1.5; a shape kept from the earlier step would rest at 0.5.
        body.LocalScale = new Vector3(3f);
        body.Get<RigidBody3D>()!.IsKinematic = false;
        Advance(host, 3f);

        Assert.Equal(1.5f, body.Position.Y, 1);
    }

    [Fact]
    public void A_deactivated_body_does_not_simulate_and_resumes_when_active()
    {
        var body = Falling(Shape.Box, new Vector3(0f, 5f, 0f));
        var host = Host(body);
        host.Step();
        var before = body.Position;

        body.Active = false;
        Advance(host, 1f);
        // The comparison is exact: an inactive body must not move at all during the whole second.
        Assert.Equal(before, body.Position);

        body.Active = true;
        Advance(host, 0.5f);
        Assert.True(body.Position.Y < before.Y - 0.5f);
    }

    [Fact]
    public void A_body_resting_on_ground_that_is_deactivated_falls()
    {
        var ground = Ground();
        var body = Falling(Shape.Box, new Vector3(0f, 1f, 0f));
        var host = Host(ground, body);
        Advance(host, 3f);
        Assert.Equal(0.5f, body.Position.Y, 1);

        // By now the body has had three seconds to come to rest. Taking away its support must set
        // it moving again, even though nothing touches the body itself.
        ground.Active = false;
        Advance(host, 1f);

        Assert.True(body.Position.Y < -2f);
    }

    [Fact]
    public void A_knocked_off_piece_falls_on_after_its_collider_goes_and_leaves_the_world_when_destroyed()
    {
        var egg = new SceneObject("Egg") { LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f) };
        var piece = new SceneObject("Piece", egg) { LocalPosition = new Vector3(0f, 2f, 0.5f) };
        var collider = piece.Add(new MeshCollider3D { Mesh = Cube() });
        var rb = piece.Add(new RigidBody3D());
        var host = Host(egg);
        Advance(host, 0.1f);
        var physics = host.Engine.Physics3D;
        // The piece is still kinematic here, so SimulatedBodyCount counts kinematic bodies too.
        Assert.Equal(1, physics.SimulatedBodyCount);

        // All of this happens between two steps: the shape turns convex, the body is simulated,
        // the piece leaves its parent and changes layer, and two timers start. The collider goes
        // after 0.2 seconds and the piece after 2.
        collider.Convex = true;
        rb.IsKinematic = false;
        piece.SetParent(null);
        piece.Layer = 13;
        host.Engine.Destroy(collider, 0.2f);
        host.Engine.Destroy(piece, 2f);
        Advance(host, 0.4f);

        // The mask holds every layer, so the miss means that the collider is gone, not that its
        // layer was skipped.
        Assert.False(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, layerMask: ~0));
        var y = piece.Position.Y;
        Advance(host, 0.2f);
        Assert.True(piece.Position.Y < y - 0.3f);
        // The body outlives its collider: it still counts and still falls until the piece itself
        // is destroyed.
        Assert.Equal(1, physics.SimulatedBodyCount);

        // Brings the time since the timers started to 0.4 + 0.2 + 1.6 = 2.2 seconds, past the
        // piece's 2.
        Advance(host, 1.6f);
        Assert.True(piece.IsDestroyed);
        Assert.Equal(0, physics.SimulatedBodyCount);
    }

    [Fact]
    public void An_object_scaled_to_nothing_gets_a_body_only_once_it_has_a_size()
    {
        var piece = BoxBody("Piece", new Vector3(0f, 2f, 0f), kinematic: true);
        piece.LocalScale = Vector3.Zero;
        var host = Host(Ground(), piece);
        Advance(host, 0.2f);
        var physics = host.Engine.Physics3D;
        // The one counted is the ground, so static colliders count as well. The piece adds nothing
        // while its scale is zero.
        Assert.Equal(1, physics.SimulatedBodyCount);

        piece.LocalScale = new Vector3(0.5f);
        var rb = piece.Get<RigidBody3D>()!;
        rb.IsKinematic = false;
        // The velocity is set before the piece has a body in the world. It must be kept and used
        // in the step that makes the body, which the rise above 2 shows.
        rb.Velocity = new Vector3(0f, 1f, 0f);
        host.Step();
        Assert.Equal(2, physics.SimulatedBodyCount);
        Assert.True(piece.Position.Y > 2f, "the velocity given with the size moves the body");

        Advance(host, 2f);
        // At half scale the cube's half height is 0.25.
        Assert.InRange(piece.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Bodies_at_rest_step_without_allocating()
    {
        var roots = new List<SceneObject> { Ground() };
        for (var i = 0; i < 5; i++)
        {
            // Boxes and hulls take turns, 1.5 units apart, so these unit shapes rest on the ground
            // without touching each other.
            roots.Add(Falling(i % 2 == 0 ? Shape.Box : Shape.ConvexMesh, new Vector3(i * 1.5f, 1f, 0f)));
        }

        var host = Host([.. roots]);
        // Four seconds let the bodies settle, and the single cast afterwards gets first-use
        // allocations out of the way before counting starts.
        Advance(host, 4f);
        host.Engine.Physics3D.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _);

        // This counter covers the current thread only, so the check holds for stepping and casting
        // done on the test's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            host.Step();
            host.Engine.Physics3D.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_kinematic_body_is_held_by_its_moving_parent_and_pushes_a_resting_body()
    {
        var platform = new SceneObject("Platform");
        var deck = BoxBody("Deck", Vector3.Zero, kinematic: true);
        // Scaled to 4 by 1 by 4, the deck has its top at 0.5, so the rider's centre rests at 1.
        deck.LocalScale = new Vector3(4f, 1f, 4f);
        deck.SetParent(platform);
        var rider = Falling(Shape.Box, new Vector3(0f, 1.5f, 0f));
        var host = Host(platform, rider);
        Advance(host, 3f); // long enough to fall asleep
        Assert.Equal(1f, rider.Position.Y, 1);

        for (var i = 0; i < 50; i++)
        {
            // Fifty moves of 0.02 lift the platform by 1 unit in all. The kinematic deck must
            // follow its parent exactly, while the rider is only pushed by contact and so gets a
            // wider range around 2.
            platform.LocalPosition += new Vector3(0f, 0.02f, 0f);
            host.Step();
        }

        Assert.Equal(1f, deck.Position.Y, 4);
        Assert.Equal(0f, deck.Position.X, 4);
        Assert.InRange(rider.Position.Y, 1.8f, 2.2f);
    }

    [Fact]
    public void Explosion_velocity_and_spin_set_after_switching_to_simulated_move_the_body()
    {
        var half = BoxBody("Half", new Vector3(0f, 10f, 0f), kinematic: true);
        var host = Host(half);
        host.Step();
        var rb = half.Get<RigidBody3D>()!;
        // Without gravity, the velocity after the step is only what this test puts in.
        rb.UseGravity = false;

        rb.IsKinematic = false;
        // The force waits for the next step, so setting the velocity afterwards does not wipe it
        // out: the 4 set upwards and the 1 from the force add up to 5.
        rb.AddExplosionForce(50f, new Vector3(0f, 9f, 0f), 0f);
        rb.Velocity = new Vector3(0f, 4f, 2f);
        rb.AngularVelocity = new Vector3(25f, 0f, 0f);
        host.Step();

        // Set velocity, plus 50 N over one 0.02 s step on 1 kg: 1 m/s straight up from the centre below.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 2f), rb.Velocity) < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(25f, 0f, 0f), rb.AngularVelocity) < 0.5f);
        // One step of 0.02 seconds at the new velocity moves the body 5 × 0.02 = 0.1 up and 2 ×
        // 0.02 = 0.04 along z.
        Assert.True(Vector3.Distance(new Vector3(0f, 10.1f, 0.04f), half.Position) < 0.01f);

        Advance(host, 0.2f);
        // The spin has run for one step plus 0.2 seconds, 0.22 in all, which makes 25 × 0.22 = 5.5
        // radians.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * 0.22f);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, half.Rotation)) > 0.99f);
    }

    /// <summary>
    /// Within the radius the force is scaled by 1 - distance / radius, so 2 of 4 units leaves half
    /// of 40. A radius of 0 switches the falloff off instead of dividing by it.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 40f)] // radius 0: full force at any distance
    [InlineData(4f, 2f, 20f)] // halfway out: half the force
    [InlineData(4f, 5f, 0f)] // beyond the radius: none
    public void An_explosion_falls_off_linearly_with_distance_within_its_radius(float radius, float distance, float expectedForce)
    {
        var body = BoxBody("Body", new Vector3(distance, 10f, 0f), kinematic: false);
        var host = Host(body);
        var rb = body.Get<RigidBody3D>()!;
        rb.UseGravity = false;
        rb.Mass = 2f;
        host.Step();

        rb.AddExplosionForce(40f, new Vector3(0f, 10f, 0f), radius);
        host.Step();

        // The change of velocity is force × time / mass, with a mass of 2: 40 × 0.02 / 2 = 0.4 in
        // the first case and 0.2 in the second. The blast is level with the body, so the push has
        // no y part.
        Assert.Equal(expectedForce * GameTime.FixedStep / 2f, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Velocity_set_while_kinematic_is_ignored_and_switching_back_stops_the_body()
    {
        var body = BoxBody("Body", new Vector3(0f, 10f, 0f), kinematic: true);
        var host = Host(body);
        var rb = body.Get<RigidBody3D>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5f, 0f, 0f);
        // This step runs with the velocity set on a kinematic body. It must be dropped, not saved
        // for when the body is simulated.
        host.Step();
        rb.IsKinematic = false;
        Advance(host, 0.5f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(new Vector3(0f, 10f, 0f), body.Position);

        rb.Velocity = new Vector3(5f, 0f, 0f);
        Advance(host, 0.2f);
        // Going back to kinematic must clear the velocity and hold the body where it got to, about
        // 5 × 0.2 = 1 unit along x.
        rb.IsKinematic = true;
        var held = body.Position;
        Advance(host, 0.2f);

        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(held, body.Position);
        Assert.True(held.X > 0.9f);
    }

    [Fact]
    public void A_body_released_from_a_turned_parent_starts_where_it_was_drawn()
    {
        var egg = new SceneObject("Egg") { LocalPosition = new Vector3(3f, 4f, 0f), LocalScale = new Vector3(2f) };
        var shell = BoxBody("Shell", new Vector3(1f, 0f, 0f), kinematic: true);
        // The local position is kept, so under the parent's scale of 2 the shell sits 2 units from
        // the egg, and the quarter turn then puts it at about (3, 4, -2).
        shell.SetParent(egg, keepWorld: false);
        var host = Host(egg);
        egg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        host.Step();
        var drawn = shell.Position;
        var drawnRotation = shell.Rotation;

        // The body is switched to simulated while still under its parent and released after that.
        // Both come before the next step, which must start from the place where the parent last
        // showed it.
        shell.Get<RigidBody3D>()!.IsKinematic = false;
        shell.SetParent(null);
        host.Step();

        // Leaving the parent moves its scale of 2 into the shell's own, so its size in the world
        // stays the same.
        Assert.Equal(new Vector3(2f), shell.LocalScale);
        Assert.True(Vector3.Distance(drawn, shell.Position) < 0.01f);
        Assert.True(MathF.Abs(Quaternion.Dot(drawnRotation, shell.Rotation)) > 0.9999f);
        Advance(host, 0.5f);
        Assert.True(shell.Position.Y < drawn.Y - 0.5f);
    }

    [Fact]
    public void The_same_scene_played_twice_ends_in_the_same_state()
    {
        // Builds everything anew on each call, so the two runs share no objects, and gives back
        // the final state as text.
        static string Play()
        {
            var roots = new List<SceneObject> { Ground() };
            for (var i = 0; i < 6; i++)
            {
                // The bodies are stacked with small sideways shifts and different turns, so they
                // knock into each other and the order in which contacts are solved can show in the
                // result.
                var b = Falling(i % 2 == 0 ? Shape.Box : Shape.ConvexMesh, new Vector3(i * 0.3f, 1f + (i * 1.1f), i * 0.2f));
                b.LocalRotation = Quaternion.CreateFromYawPitchRoll(i, i * 0.5f, 0f);
                roots.Add(b);
            }

            var host = Host([.. roots]);
            Advance(host, 2f);
            // The R format writes a float so that it reads back unchanged, so even a tiny
            // difference between the runs changes the text.
            return string.Join(";", roots.Select(r => $"{r.Position.X:R},{r.Position.Y:R},{r.Position.Z:R},{r.Rotation.W:R}"));
        }

        var first = Play();

        Assert.Equal(first, Play());
        // Two runs that both broke down to NaN would give equal text, so that case is ruled out
        // separately.
        Assert.DoesNotContain("NaN", first, StringComparison.Ordinal);
    }
}

/*
 * Pins down what Physics3D.Raycast reports for boxes, spheres and triangle meshes: whether it
 * hits, which object, how far, where and with what normal. Each test builds its objects, starts a
 * host over them and casts at places worked out by hand. Casts follow the scene as it stands, so a
 * turned parent or a switched-off holder counts without a step in between. Delayed destruction is
 * different: it needs time to be advanced.
 */
using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Tests.Physics.PhysicsScene;

namespace Eggbloom.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// The triangle covers the points where x + z is at most 1. So 0.49 + 0.49 = 0.98 is a hit and
    /// 0.51 + 0.51 = 1.02 a miss, though both lie inside the bounding square.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, true)] // over the triangle
    [InlineData(0.8f, 0.8f, false)] // over the empty corner of its bounding box
    [InlineData(0.49f, 0.49f, true)]
    [InlineData(0.51f, 0.51f, false)]
    public void A_ray_meets_the_mesh_triangles_not_their_bounding_box(float x, float z, bool hits)
    {
        var piece = new SceneObject("Piece");
        piece.Add(new MeshCollider3D { Mesh = Triangle() });
        var host = Host(piece);

        var hit = host.Engine.Physics3D.Raycast(new Vector3(x, 2f, z), Down, out var h);

        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Same(piece, h.Object);
            Assert.Equal(2f, h.Distance, 4);
            Assert.Equal(new Vector3(x, 0f, z), h.Point);
            Assert.Equal(Vector3.UnitY, h.Normal);
        }
    }

    [Fact]
    public void A_mesh_is_hit_from_behind_with_the_normal_facing_the_ray()
    {
        var piece = new SceneObject("Piece");
        piece.Add(new MeshCollider3D { Mesh = Triangle() });
        var host = Host(piece);

        // The triangle is the same one that gives an upward normal from above. Met from below it
        // must still be hit, with the normal turned to point down at the ray's origin.
        Assert.True(host.Engine.Physics3D.Raycast(new Vector3(0.2f, -3f, 0.2f), Vector3.UnitY, out var h));

        Assert.Equal(3f, h.Distance, 4);
        Assert.Equal(-Vector3.UnitY, h.Normal);
    }

    [Fact]
    public void A_mesh_is_hit_where_its_scaled_and_turned_object_draws_it()
    {
        // Turned a quarter about z, the triangle stands in the x = 0 plane; scaled 2, it reaches y = 2.
        var piece = new SceneObject("Piece")
        {
            LocalPosition = new Vector3(5f, 0f, 0f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            LocalScale = new Vector3(2f),
        };
        piece.Add(new MeshCollider3D { Mesh = Triangle() });
        var host = Host(piece);
        // Scaling by 2 and the quarter turn about z take local (0.25, 0, 0.25) to (0, 0.5, 0.5),
        // and the position moves it to (5, 0.5, 0.5). The ray starts 4 units to its left.
        var drawn = Vector3.Transform(new Vector3(0.25f, 0f, 0.25f), piece.LocalToWorld);

        Assert.True(host.Engine.Physics3D.Raycast(drawn + new Vector3(-4f, 0f, 0f), Vector3.UnitX, out var h));
        Assert.Equal(4f, h.Distance, 3);
        Assert.True(Vector3.Distance(drawn, h.Point) < 1e-4f);
        // At y = z = 1.8 the ray is inside the bounds of the drawn triangle, which reach 2, but y
        // + z = 3.6 is past its slanted edge.
        Assert.False(host.Engine.Physics3D.Raycast(new Vector3(1f, 1.8f, 1.8f), Vector3.UnitX, out _));
    }

    [Fact]
    public void The_nearest_of_several_colliders_is_hit()
    {
        var near = new SceneObject("Near") { LocalPosition = new Vector3(0f, 1f, 0f) };
        near.Add(new SphereCollider3D { Radius = 0.5f });
        var far = new SceneObject("Far") { LocalPosition = new Vector3(0f, -1f, 0f) };
        far.Add(new BoxCollider3D());
        var host = Host(far, near);

        // The far box is given to the host first, so order cannot decide. The sphere's top is at 1
        // + 0.5 = 1.5, which is 3.5 below the origin; a length of 3 then falls short of it.
        Assert.True(host.Engine.Physics3D.Raycast(new Vector3(0f, 5f, 0f), Down, out var h));
        Assert.Same(near, h.Object);
        Assert.Equal(3.5f, h.Distance, 4);
        Assert.False(host.Engine.Physics3D.Raycast(new Vector3(0f, 5f, 0f), Down, out _, maxDistance: 3f));
    }

    /// <summary>
    /// With no mask, layer 5 is met but IgnoreRaycastLayer is not. A mask is taken bit by bit, one
    /// bit a layer, and one that names IgnoreRaycastLayer does reach it.
    /// </summary>
    [Theory]
    [InlineData(5, null, true)]
    [InlineData(PhysicsWorld3D.IgnoreRaycastLayer, null, false)]
    [InlineData(5, 1 << 5, true)]
    [InlineData(5, ~(1 << 5), false)]
    [InlineData(PhysicsWorld3D.IgnoreRaycastLayer, 1 << PhysicsWorld3D.IgnoreRaycastLayer, true)]
    public void A_ray_meets_only_colliders_on_layers_in_its_mask(int layer, int? mask, bool hits)
    {
        var box = new SceneObject("Box") { Layer = layer };
        box.Add(new BoxCollider3D());
        var host = Host(box);

        Assert.Equal(hits, host.Engine.Physics3D.Raycast(new Vector3(0f, 3f, 0f), Down, out _, layerMask: mask));
    }

    [Fact]
    public void A_kinematic_child_is_hit_where_its_turned_parent_carries_it_before_any_step()
    {
        var egg = new SceneObject("Egg");
        var shell = BoxBody("Shell", new Vector3(2f, 0f, 0f), kinematic: true);
        shell.SetParent(egg);
        var host = Host(egg);
        host.Step();

        // The turn comes after the last step, so the physics world has not yet been stepped with
        // it. It carries the shell from (2, 0, 0) to about (0, 0, -2), where the cast must find it
        // while its old place is empty.
        egg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var now = shell.Position;

        Assert.True(Vector3.Distance(now, new Vector3(2f, 0f, 0f)) > 1f);
        Assert.True(host.Engine.Physics3D.Raycast(now + new Vector3(0f, 3f, 0f), Down, out var h));
        Assert.Same(shell, h.Object);
        Assert.Equal(2.5f, h.Distance, 3);
        Assert.False(host.Engine.Physics3D.Raycast(new Vector3(2f, 3f, 0f), Down, out _));
    }

    [Fact]
    public void A_deactivated_object_is_not_hit_until_it_is_active_again()
    {
        var holder = new SceneObject("Holder");
        var box = new SceneObject("Box", holder);
        box.Add(new BoxCollider3D());
        var host = Host(holder);

        // Only the parent is switched off; the box must drop out of the casts with it and come
        // back, with no step in between.
        holder.Active = false;
        Assert.False(host.Engine.Physics3D.Raycast(new Vector3(0f, 3f, 0f), Down, out _));

        holder.Active = true;
        Assert.True(host.Engine.Physics3D.Raycast(new Vector3(0f, 3f, 0f), Down, out var h));
        Assert.Same(box, h.Object);
    }

    [Fact]
    public void A_collider_destroyed_after_a_delay_is_hit_until_then_and_never_after()
    {
        var piece = new SceneObject("Piece");
        var collider = piece.Add(new MeshCollider3D { Mesh = Cube() });
        var host = Host(piece);
        var from = new Vector3(0f, 3f, 0f);

        host.Engine.Destroy(collider, 0.2f);
        // At 0.1 of the 0.2 seconds the collider must still be hit, with the cube's top at 0.5
        // giving 2.5. The next 0.2 seconds pass the deadline, and only the collider goes, not the
        // piece.
        Advance(host, 0.1f);
        Assert.True(host.Engine.Physics3D.Raycast(from, Down, out var h));
        Assert.Equal(2.5f, h.Distance, 4);

        Advance(host, 0.2f);
        Assert.False(host.Engine.Physics3D.Raycast(from, Down, out _));
        Assert.DoesNotContain(collider, piece.Components);
    }

    /// <summary>
    /// A cast from within a box reports no hit at all, neither distance 0 nor the face on the way
    /// out.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_box_does_not_hit_it()
    {
        var box = new SceneObject("Box");
        box.Add(new BoxCollider3D());
        var host = Host(box);

        Assert.False(host.Engine.Physics3D.Raycast(Vector3.Zero, Down, out _));
    }
}

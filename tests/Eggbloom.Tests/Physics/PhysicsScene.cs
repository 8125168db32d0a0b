using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Physics;

/// <summary>Small 3D physics scenes: a host over one scene of given roots, and a few meshes.</summary>
internal static class PhysicsScene
{
    /// <summary>A started host whose frames are exactly one physics step long.</summary>
    public static HeadlessHost Host(params SceneObject[] roots)
    {
        var host = new HeadlessHost(new[] { new SceneBuilder("T", _ => roots) }) { FrameTime = GameTime.FixedStep };
        return host.Start();
    }

    public static void Advance(HeadlessHost host, float seconds) => host.Step((int)MathF.Round(seconds / GameTime.FixedStep));

    /// <summary>A static box of ground whose top face is at y = 0.</summary>
    public static SceneObject Ground(int layer = 0)
    {
        var ground = new SceneObject("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f), Layer = layer };
        ground.Add(new BoxCollider3D { Size = new Vector3(20f, 1f, 20f) });
        return ground;
    }

    /// <summary>A unit box with a kinematic or simulated body.</summary>
    public static SceneObject BoxBody(string name, Vector3 position, bool kinematic, int layer = 0)
    {
        var obj = new SceneObject(name) { LocalPosition = position, Layer = layer };
        obj.Add(new BoxCollider3D());
        obj.Add(new RigidBody3D { IsKinematic = kinematic });
        return obj;
    }

    public static Mesh MeshOf(Vector3[] positions, int[] indices) =>
        new("test", positions, new Vector3[positions.Length], new Vector2[positions.Length], indices);

    /// <summary>One right triangle in the y = 0 plane over the corner (0,0,0), (1,0,0), (0,0,1); its bounds are the unit square.</summary>
    public static Mesh Triangle() => MeshOf([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);

    /// <summary>A unit cube centred on the origin, 8 corners and 12 triangles.</summary>
    public static Mesh Cube()
    {
        var p = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            p[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        }

        int[] idx =
        [
            0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, // z faces
            0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, // y faces
            0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3, // x faces
        ];
        return MeshOf(p, idx);
    }
}

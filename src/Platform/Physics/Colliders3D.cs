using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>A collider made from a mesh: exact triangles for ray hits, or its convex hull when <see cref="Convex"/>.</summary>
public sealed class MeshCollider3D : Component
{
    public Mesh? Mesh { get; set; }
    public bool Convex { get; set; }
}

/// <summary>A box collider in the object's local space.</summary>
public sealed class BoxCollider3D : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>A sphere collider in the object's local space.</summary>
public sealed class SphereCollider3D : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
}

/// <summary>What a ray met first.</summary>
public readonly record struct RayHit3D(SceneObject Object, Component Collider, Vector3 Point, Vector3 Normal, float Distance);

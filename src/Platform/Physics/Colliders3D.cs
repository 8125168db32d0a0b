using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>Shared plumbing of the 3D colliders: joining and leaving the physics world of the object's engine.</summary>
public abstract class Collider3D : Component
{
    /// <summary>Tells the physics world that this collider's shape changed, so the body is rebuilt before the next step.</summary>
    private protected void Changed() => Engine?.Physics3D.MarkDirty(Object);

    /// <inheritdoc/>
    protected internal override void OnEnterWorld(Engine engine) => engine.Physics3D.Register(this);

    /// <inheritdoc/>
    protected internal override void OnLeaveWorld(Engine engine) => engine.Physics3D.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree) => Changed();
}

/// <summary>
/// A collider made from a mesh. Ray casts always meet the exact triangles (from either side).
/// Contacts use the convex hull of the vertices when <see cref="Convex"/> is set and on any rigid
/// body; the exact triangles only on a static collider (no rigid body) that stays where it is.
/// </summary>
public sealed class MeshCollider3D : Collider3D
{
    private Mesh? _mesh;
    private bool _convex;

    /// <summary>
    /// Works out now what colliders of this mesh will need (its hull with the hull's mass
    /// properties, and the tree for ray tests), so that the first body or ray that uses it costs
    /// nothing. Kept with the mesh for as long as it lives; safe to call from any thread.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var data = MeshCollision.Of(mesh);
        _ = data.Hull;
        _ = data.RayTree;
    }

    /// <summary>The mesh the collider has the shape of.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    /// <summary>Use the mesh's convex hull (needed for a moving body).</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                Changed();
            }
        }
    }
}

/// <summary>A box collider in the object's local space.</summary>
public sealed class BoxCollider3D : Collider3D
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Size of the box in the object's space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }
}

/// <summary>A sphere collider in the object's local space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider3D : Collider3D
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in the object's space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Radius of the sphere in the object's space.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }
}

/// <summary>What a ray met first.</summary>
public readonly record struct RayHit3D(SceneObject Object, Component Collider, Vector3 Point, Vector3 Normal, float Distance);

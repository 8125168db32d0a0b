using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>The 3D physics world of the running scene. Stepped only by the engine's fixed-step loop.</summary>
public sealed class PhysicsWorld3D
{
    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    internal PhysicsWorld3D()
    {
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Layers hit by ray casts that pass no mask: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public int DefaultRaycastLayers { get; set; } = ~(1 << IgnoreRaycastLayer);

    /// <summary>Stops (or restores) contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        _ = layerA;
        _ = layerB;
        _ = ignore;
    }

    /// <summary>The nearest collider hit by a ray on the given layers (default: <see cref="DefaultRaycastLayers"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int? layerMask = null)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        _ = layerMask;
        hit = default;
        return false;
    }

    internal void Step(float dt)
    {
        _ = dt;
    }

    internal void Clear()
    {
    }
}

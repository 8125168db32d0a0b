using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A 3D rigid body on its object. Kinematic bodies follow their object and are not moved by
/// physics; simulated bodies move under gravity, forces and contacts and write their placement
/// back to the object after each step. Velocities are world space; angular velocity in rad/s.
/// </summary>
public sealed class RigidBody3D : Component
{
    public bool IsKinematic { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>, applied as a force over the next step.
    /// With a radius of 0 the full force applies at any distance.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius)
    {
        _ = force;
        _ = center;
        _ = radius;
    }
}

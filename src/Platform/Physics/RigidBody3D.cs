using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A 3D rigid body on its object. Kinematic bodies follow their object and are not moved by
/// physics; simulated bodies move under gravity, forces and contacts and write their placement
/// back to the object after each step. Velocities are world space; angular velocity in rad/s.
/// </summary>
/// <remarks>
/// Changes made between steps (kinematic switch, velocities, forces, mass) take effect at the start
/// of the next physics step. Velocities set while the body is kinematic are ignored, as kinematic
/// bodies have none; set them after clearing <see cref="IsKinematic"/> (in the same step is fine).
/// </remarks>
public sealed class RigidBody3D : Component
{
    private bool _isKinematic = true;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private List<Explosion> _explosions = [];

    /// <summary>A kinematic body is moved by its object only; forces and gravity do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
                HasPendingVelocity = false;
                HasPendingAngularVelocity = false;
                _explosions.Clear();
            }

            Changed();
        }
    }

    /// <summary>Mass in kilograms; more than 0.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "mass must be a finite number above 0");
            }

            _mass = value;
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>World-space velocity in units per second; zero while kinematic.</summary>
    public Vector3 Velocity
    {
        get => _isKinematic ? Vector3.Zero : HasPendingVelocity ? _velocity : Engine?.Physics3D.VelocityOf(this) ?? _velocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _velocity = value;
            HasPendingVelocity = true;
        }
    }

    /// <summary>World-space angular velocity in radians per second; zero while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => _isKinematic ? Vector3.Zero : HasPendingAngularVelocity ? _angularVelocity : Engine?.Physics3D.AngularVelocityOf(this) ?? _angularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            _angularVelocity = value;
            HasPendingAngularVelocity = true;
        }
    }

    internal bool HasPendingVelocity { get; set; }

    internal bool HasPendingAngularVelocity { get; set; }

    internal Vector3 PendingVelocity => _velocity;

    internal Vector3 PendingAngularVelocity => _angularVelocity;

    internal List<Explosion> PendingExplosions => _explosions;

    /// <summary>
    /// Pushes the body away from <paramref name="center"/>, applied as a force over the next step
    /// (the velocity changes by force × step ÷ mass). The push points from the centre to the body's
    /// centre of mass (straight up if they coincide) and acts through the centre of mass, so it does
    /// not spin the body. With a radius above 0 it falls off linearly to nothing at that distance;
    /// with a radius of 0 the full force applies at any distance. Ignored while kinematic.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius)
    {
        if (_isKinematic || !float.IsFinite(force) || !float.IsFinite(radius))
        {
            return;
        }

        _explosions.Add(new Explosion(force, center, Math.Max(0f, radius)));
    }

    internal void Changed() => Engine?.Physics3D.MarkDirty(Object);

    /// <inheritdoc/>
    protected internal override void OnEnterWorld(Engine engine) => engine.Physics3D.Register(this);

    /// <inheritdoc/>
    protected internal override void OnLeaveWorld(Engine engine) => engine.Physics3D.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree) => Changed();

    /// <inheritdoc/>
    protected internal override Component CloneInto()
    {
        var copy = (RigidBody3D)MemberwiseClone();
        copy._explosions = [];
        copy.HasPendingVelocity = false;
        copy.HasPendingAngularVelocity = false;
        copy._velocity = Vector3.Zero;
        copy._angularVelocity = Vector3.Zero;
        return copy;
    }

    internal readonly record struct Explosion(float Force, Vector3 Center, float Radius);
}

using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A 2D rigid body on its object, moving in the world's x-y plane. A dynamic body moves by its
/// velocity, gravity (times <see cref="GravityScale"/>) and contacts with solid colliders; a
/// kinematic one moves by its velocity alone. Either way the body writes its position back to the
/// object after each physics step, and follows the object when something else moves it.
/// </summary>
/// <remarks>
/// The velocity is held here: set it at any time, read it back after a step to see what the step
/// made of it. Bodies keep the rotation their object has; the solver does not turn them. An object
/// without a rigid body whose colliders are on it is a static body that simply follows its object.
/// </remarks>
public sealed class RigidBody2D : Component
{
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private Vector2 _velocity;

    /// <summary>Kinematic: moved by its velocity only, untouched by gravity and contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World units per second in the x-y plane.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = AetherMath.IsFinite(value) ? value : Vector2.Zero;
    }

    /// <summary>Multiplies the world's gravity for this body (0: it floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Mass in kilograms, more than 0; shared out over the body's colliders by area.</summary>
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

    /// <inheritdoc/>
    protected internal override void OnEnterWorld(Engine engine) => engine.Physics2D.Register(this);

    /// <inheritdoc/>
    protected internal override void OnLeaveWorld(Engine engine) => engine.Physics2D.Unregister(this);
}

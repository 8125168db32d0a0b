using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Shared part of the 2D colliders: the shape's offset from the object, whether it is a trigger,
/// and joining the 2D world of the object's engine. A disabled collider takes no part in contacts,
/// triggers or hit tests.
/// </summary>
/// <remarks>
/// A trigger is not solid: instead of pushing, it reports each new overlap with another collider
/// to both objects' <see cref="Behaviour.OnTriggerEntered2D"/>, once, when at least one of the two
/// objects has a <see cref="RigidBody2D"/>. Shapes lie in the object's x-y plane and grow with its scale.
/// </remarks>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;

    /// <summary>The shape's centre in the object's local x-y plane, before the object's scale.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = AetherMath.IsFinite(value) ? value : Vector2.Zero;
            Changed();
        }
    }

    /// <summary>A trigger is not solid: it reports new overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Registration number in the running world: later colliders win ties in hit tests.</summary>
    internal int Id { get; set; }

    /// <summary>Tells the 2D world that the shape changed, so the body is rebuilt before it is used again.</summary>
    private protected void Changed() => Engine?.Physics2D.MarkDirty(Object);

    /// <inheritdoc/>
    protected internal override void OnEnterWorld(Engine engine) => engine.Physics2D.Register(this);

    /// <inheritdoc/>
    protected internal override void OnLeaveWorld(Engine engine) => engine.Physics2D.Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree) => Changed();
}

/// <summary>A circle; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's units, before its scale; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = float.IsFinite(value) ? Math.Abs(value) : 0f;
            Changed();
        }
    }
}

/// <summary>An upright box of <see cref="Size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Full width and height, before the object's scale; 1 × 1 by default.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = AetherMath.IsFinite(value) ? Vector2.Abs(value) : Vector2.Zero;
            Changed();
        }
    }
}

/// <summary>
/// A polygon from an outline in the object's local plane, in either winding. A concave outline is
/// cut into convex pieces, so it collides and is hit exactly where its outline is, dents included.
/// An outline that crosses itself, or has fewer than three distinct corners, gives no shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [];
    private Vector2[][]? _pieces;

    /// <summary>The outline's corners in order (a copy is kept); concave outlines are fine.</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            _pieces = null;
            Changed();
        }
    }

    /// <summary>Convex pieces of the outline (counter-clockwise), cut once per outline.</summary>
    internal Vector2[][] Pieces => _pieces ??= ConvexPieces.Of(_points);

    /// <inheritdoc/>
    protected internal override Component CloneInto()
    {
        var copy = (PolygonCollider2D)base.CloneInto();
        copy._points = (Vector2[])_points.Clone();
        return copy;
    }
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Eggbloom.Platform;

/// <summary>
/// The 2D physics side of one scene object: its colliders, its rigid body component and the library
/// body built from them while the object is active. <see cref="Sync"/> and <see cref="PostStep"/>
/// are the one place where body and object placements meet.
/// </summary>
internal sealed class PhysicsBody2D
{
    private const float MinExtent = 1e-4f;

    private readonly List<Fixture> _fixtures = [];
    private Vector2 _builtScale;
    private int _builtEnabledMask;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    public PhysicsBody2D(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public List<Collider2D> Colliders { get; } = [];
    public RigidBody2D? Rigid { get; set; }

    /// <summary>The library body while the object takes part in the world; null otherwise.</summary>
    public Body? Body { get; private set; }

    /// <summary>The rigid body that drives this body now (enabled), or null for a static body.</summary>
    public RigidBody2D? Driver { get; private set; }

    public IReadOnlyList<Fixture> Fixtures => _fixtures;

    public bool Dirty { get; set; } = true;

    public bool IsEmpty => Rigid is null && Colliders.Count == 0;

    public void Remove(World world)
    {
        if (Body is not null)
        {
            world.Remove(Body);
            Body = null;
            Driver = null;
            _fixtures.Clear();
        }
    }

    /// <summary>
    /// Brings the body up to date with the object: existence, shapes, type and placement. Before a
    /// step (<paramref name="dt"/> above 0) it also hands the body its velocity, gravity included.
    /// </summary>
    public void Sync(World world, Vector2 gravity, float dt)
    {
        var rigid = Rigid is { Enabled: true } r ? r : null;
        var enabledMask = EnabledMask();
        var live = !Object.IsDestroyed && Object.Engine is not null && Object.ActiveInTree && (rigid is not null || enabledMask != 0);
        if (!live)
        {
            Remove(world);
            return;
        }

        var type = rigid is null ? BodyType.Static : rigid.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var pos = Object.Position;
        var rot = Object.Rotation;
        var created = false;
        if (Body is null)
        {
            Body = world.CreateBody(new AVector2(pos.X, pos.Y), AetherMath.PlaneAngle(rot), type);
            Body.Tag = this;
            Body.FixedRotation = true;
            Body.IgnoreGravity = true; // gravity is applied here, scaled per body
            Body.SleepingAllowed = false;
            Body.LinearDamping = 0f;
            created = true;
        }

        var body = Body;
        if (body.BodyType != type)
        {
            body.BodyType = type;
        }

        var lossy = Object.LossyScale;
        var scale = new Vector2(lossy.X, lossy.Y);
        if (created || Dirty || scale != _builtScale || enabledMask != _builtEnabledMask)
        {
            Dirty = false;
            BuildFixtures(body, scale);
            _builtScale = scale;
            _builtEnabledMask = enabledMask;
        }

        if (type == BodyType.Dynamic && body.Mass != rigid!.Mass)
        {
            SetMass(body, rigid.Mass);
        }

        Driver = rigid;

        // Static bodies follow their object; moving ones too when something else moved the object
        // since the last write-back (a teleport).
        if (!created && (pos != _lastPosition || rot != _lastRotation))
        {
            body.SetTransform(new AVector2(pos.X, pos.Y), AetherMath.PlaneAngle(rot));
        }

        _lastPosition = pos;
        _lastRotation = rot;

        if (dt > 0f && rigid is not null)
        {
            var v = rigid.Velocity;
            if (type == BodyType.Dynamic)
            {
                v += gravity * (rigid.GravityScale * dt);
            }

            body.LinearVelocity = v.ToA();
        }
    }

    /// <summary>After a step: a moving body writes its position (x, y) and velocity back.</summary>
    public void PostStep()
    {
        if (Body is not { } body || Driver is not { } rigid)
        {
            return;
        }

        var p = body.Position;
        var pos = Object.Position;
        pos.X = p.X;
        pos.Y = p.Y;
        Object.Position = pos;
        _lastPosition = Object.Position;
        rigid.Velocity = body.LinearVelocity.ToV();
    }

    private int EnabledMask()
    {
        var mask = 0;
        for (var i = 0; i < Colliders.Count && i < 31; i++)
        {
            if (Colliders[i].Enabled)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    private void BuildFixtures(Body body, Vector2 scale)
    {
        foreach (var f in _fixtures)
        {
            body.Remove(f);
        }

        _fixtures.Clear();
        var abs = Vector2.Abs(scale);
        foreach (var c in Colliders)
        {
            if (!c.Enabled)
            {
                continue;
            }

            var offset = c.Offset * scale;
            switch (c)
            {
                case CircleCollider2D circle:
                {
                    var radius = Math.Max(circle.Radius * Math.Max(abs.X, abs.Y), MinExtent);
                    Add(body, c, new CircleShape(radius, 1f) { Position = offset.ToA() });
                    break;
                }

                case BoxCollider2D box:
                {
                    var half = Vector2.Max(box.Size * abs * 0.5f, new Vector2(MinExtent));
                    Add(body, c, new PolygonShape(PolygonTools.CreateRectangle(half.X, half.Y, offset.ToA(), 0f), 1f));
                    break;
                }

                case PolygonCollider2D polygon:
                    foreach (var piece in polygon.Pieces)
                    {
                        var flipped = scale.X * scale.Y < 0f;
                        var v = new Vertices(piece.Length);
                        for (var i = 0; i < piece.Length; i++)
                        {
                            var k = flipped ? piece.Length - 1 - i : i;
                            v.Add(((piece[k] * scale) + offset).ToA());
                        }

                        if (MathF.Abs(v.GetSignedArea()) > MinExtent * MinExtent)
                        {
                            Add(body, c, new PolygonShape(v, 1f));
                        }
                    }

                    break;
            }
        }
    }

    private void Add(Body body, Collider2D collider, Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = collider;
        f.IsSensor = collider.IsTrigger;

        // Triggers are found by the world's own overlap test; library contacts would only cost.
        if (collider.IsTrigger)
        {
            f.CollidesWith = Category.None;
        }

        _fixtures.Add(f);
    }

    /// <summary>Shares the mass out by area, so the body turns and weighs as its shapes say.</summary>
    private void SetMass(Body body, float mass)
    {
        body.ResetMassData();
        if (body.Mass > 0f)
        {
            var k = mass / body.Mass;
            foreach (var f in _fixtures)
            {
                f.Shape.Density *= k;
            }

            body.ResetMassData();
        }

        body.Mass = mass;
    }
}

using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// The physics side of one scene object: its colliders and rigid body component, and the
/// library body built from them while the object is active. <see cref="PreStep"/> and
/// <see cref="PostStep"/> are the one place where body and object placements are synced.
/// </summary>
internal sealed class PhysicsBody3D
{
    private const float MinExtent = 1e-4f;
    private const float MinHullExtent = 1e-3f;

    // Velocity kept per step: no linear drag, and a light angular drag of about 5 % a second.
    private const float LinearDamping = 0f;
    private const float AngularDamping = 0.001f;

    private readonly List<RigidBodyShape> _shapes = [];
    private readonly List<ShapePart> _parts = [];
    private Vector3 _builtScale;
    private int _builtLayer;
    private int _builtEnabledMask;
    private MotionType _builtMotion;
    private bool _builtHulls;
    private bool _moves;
    private Vector3 _lastPosition;
    private Quaternion _lastRotation;

    public PhysicsBody3D(SceneObject obj) => Object = obj;

    public SceneObject Object { get; }
    public List<Collider3D> Colliders { get; } = [];
    public RigidBody3D? Rigid { get; set; }

    /// <summary>The library body while the object takes part in the simulation; null otherwise.</summary>
    public RigidBody? Body { get; private set; }

    /// <summary>The layer the shapes were added on; read by the pair filter.</summary>
    public int Layer => _builtLayer;

    /// <summary>The body's origin (its centre of mass when simulated) in the object's axes, scaled to world size.</summary>
    public Vector3 CenterOffset { get; private set; }

    public bool Dirty { get; set; } = true;

    public bool IsEmpty => Rigid is null && Colliders.Count == 0;

    public bool IsDynamic => Body is not null && _builtMotion == MotionType.Dynamic;

    /// <summary>Simulated and awake: the world must step for it.</summary>
    public bool IsAwake => Body is { IsActive: true } && _builtMotion == MotionType.Dynamic;

    /// <summary>Added, removed, rebuilt or moved from its object in the last <see cref="PreStep"/>: sleeping bodies may need to notice.</summary>
    public bool ChangedWorld { get; private set; }

    public void Remove(World world)
    {
        if (Body is not null)
        {
            world.Remove(Body);
            Body = null;
            _shapes.Clear();
        }
    }

    /// <summary>The bit of this object's layer when it is simulated (or about to be), else 0.</summary>
    public uint SimulatedLayerBit => Rigid is { Enabled: true, IsKinematic: false } ? 1u << (Object.Layer & 31) : 0u;

    /// <summary>
    /// Brings the body up to date with the object before a step: existence, shapes, motion,
    /// placement, queued velocities and forces. <paramref name="simulatedLayers"/> has a bit for
    /// each layer a simulated body is on, <paramref name="ignored"/> the layers each layer does not meet.
    /// </summary>
    public void PreStep(World world, float dt, uint simulatedLayers, uint[] ignored)
    {
        ChangedWorld = false;
        var rigid = Rigid is { Enabled: true } r ? r : null;
        var enabledMask = EnabledMask();
        var scale = Object.LossyScale;

        // An object scaled to nothing (a piece not shown yet) has no size to touch anything with,
        // so it gets no body until it has one.
        var live = !Object.IsDestroyed && Object.Engine is not null && Object.ActiveInTree && (rigid is not null || enabledMask != 0) &&
                   scale.X != 0f && scale.Y != 0f && scale.Z != 0f;
        if (!live)
        {
            ChangedWorld = Body is not null;
            Remove(world);
            return;
        }

        var motion = rigid is null ? MotionType.Static : rigid.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var created = false;
        if (Body is null)
        {
            Body = world.CreateRigidBody();
            Body.Tag = this;
            Body.Damping = (LinearDamping, AngularDamping);
            created = true;
        }

        var body = Body;

        // A body that is not simulated matters only to simulated ones (two others never make a
        // pair). While no simulated body is on a layer it meets, its new shapes and placement
        // wait in the object: a swaying tap sphere or a turning egg, with only pieces that meet
        // nothing but the ground falling, cost nothing a step. They are caught up once one is.
        if (!created && motion != MotionType.Dynamic && motion == _builtMotion && body.MotionType == motion &&
            (simulatedLayers & ~ignored[Object.Layer & 31]) == 0)
        {
            return;
        }

        var pos = Object.Position;
        var rot = Object.Rotation;
        var moved = pos != _lastPosition || rot != _lastRotation;

        // Exact triangle contacts cost one broad-phase entry per triangle, and moving them all every
        // step is far too slow; so only a static collider that stays put keeps them. Once it moves,
        // or on any body, a non-convex mesh collides as its hull (ray casts stay exact either way).
        _moves |= !created && moved;
        var hulls = motion != MotionType.Static || _moves;
        var wasDynamic = !created && _builtMotion == MotionType.Dynamic;
        var rebuild = created || Dirty || scale != _builtScale || Object.Layer != _builtLayer || enabledMask != _builtEnabledMask ||
                      (motion == MotionType.Dynamic) != wasDynamic || hulls != _builtHulls;
        if (rebuild)
        {
            Dirty = false;
            LayOutShapes(body, scale, motion == MotionType.Dynamic, hulls);
            _builtScale = scale;
            _builtLayer = Object.Layer;
            _builtEnabledMask = enabledMask;
            _builtHulls = hulls;
        }

        if (created || body.MotionType != motion)
        {
            body.MotionType = motion;
            if (motion != MotionType.Static)
            {
                // Kinematic bodies are placed, never moved by velocity; a freshly simulated body starts at rest.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        // Static and kinematic bodies follow their object; a simulated one only when something
        // else moved the object since the last write-back (a teleport). A rebuilt body is placed
        // before its shapes are added, so they enter the broad phase once, where they belong.
        if (rebuild || moved)
        {
            body.Position = (pos + Vector3.Transform(CenterOffset, rot)).ToJ();
            body.Orientation = rot.ToJ();
            _lastPosition = pos;
            _lastRotation = rot;
            ChangedWorld = true;
        }

        if (rebuild && _shapes.Count > 0)
        {
            body.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        }

        if (motion == MotionType.Dynamic)
        {
            body.AffectedByGravity = rigid!.UseGravity;
            if (rebuild || !wasDynamic || body.Mass != rigid.Mass)
            {
                body.SetMassInertia(rigid.Mass);
            }
        }

        _builtMotion = motion;

        if (motion == MotionType.Dynamic)
        {
            ApplyQueued(body, rigid!, dt);
        }
    }

    /// <summary>Writes a simulated body's placement back to its object after a step.</summary>
    public void PostStep()
    {
        if (Body is not { } body || _builtMotion != MotionType.Dynamic || !body.IsActive)
        {
            return;
        }

        var rot = Quaternion.Normalize(body.Orientation.ToQ());
        Object.Rotation = rot;
        Object.Position = body.Position.ToV() - Vector3.Transform(CenterOffset, rot);
        _lastPosition = Object.Position;
        _lastRotation = Object.Rotation;
    }

    private static void ApplyQueued(RigidBody body, RigidBody3D rigid, float dt)
    {
        var wake = false;
        if (rigid.HasPendingVelocity)
        {
            body.Velocity = rigid.PendingVelocity.ToJ();
            rigid.HasPendingVelocity = false;
            wake = true;
        }

        if (rigid.HasPendingAngularVelocity)
        {
            body.AngularVelocity = rigid.PendingAngularVelocity.ToJ();
            rigid.HasPendingAngularVelocity = false;
            wake = true;
        }

        var explosions = rigid.PendingExplosions;
        if (explosions.Count > 0)
        {
            var com = body.Position.ToV();
            var impulse = Vector3.Zero;
            foreach (var e in explosions)
            {
                impulse += ExplosionForce(e, com) * dt;
            }

            explosions.Clear();
            var j = impulse.ToJ();
            body.ApplyImpulse(j, true);
            wake = true;
        }

        if (wake)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>The force an explosion puts on a centre of mass: away from its centre, falling off linearly to zero at its radius (radius 0: no fall-off).</summary>
    internal static Vector3 ExplosionForce(RigidBody3D.Explosion e, Vector3 com)
    {
        var offset = com - e.Center;
        var distance = offset.Length();
        var direction = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        var magnitude = e.Force;
        if (e.Radius > 0f)
        {
            if (distance >= e.Radius)
            {
                return Vector3.Zero;
            }

            magnitude *= 1f - (distance / e.Radius);
        }

        return direction * magnitude;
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

    /// <summary>Takes the old shapes off the body and lays out the new ones in <c>_shapes</c> (added once the body is placed), with the centre offset.</summary>
    private void LayOutShapes(RigidBody body, Vector3 scale, bool dynamic, bool hulls)
    {
        if (_shapes.Count > 0)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            _shapes.Clear();
        }

        // Shapes are first laid out in the object's frame (scaled, not rotated); a simulated body
        // is then centred on their combined centre of mass so that it turns about it.
        var parts = _parts;
        parts.Clear();
        var absScale = Vector3.Abs(scale);
        foreach (var c in Colliders)
        {
            if (!c.Enabled)
            {
                continue;
            }

            switch (c)
            {
                case BoxCollider3D box:
                {
                    var size = Vector3.Max(Vector3.Abs(box.Size) * absScale, new Vector3(MinExtent));
                    var center = box.Center * scale;
                    parts.Add(new ShapePart(new BoxShape(size.ToJ()), center, size.X * size.Y * size.Z));
                    break;
                }

                case SphereCollider3D sphere:
                {
                    var radius = Math.Max(MathF.Abs(sphere.Radius) * Math.Max(absScale.X, Math.Max(absScale.Y, absScale.Z)), MinExtent);
                    var center = sphere.Center * scale;
                    parts.Add(new ShapePart(new SphereShape(radius), center, 4f / 3f * MathF.PI * radius * radius * radius));
                    break;
                }

                case MeshCollider3D { Mesh: { } mesh } mc:
                    if (mc.Convex || hulls)
                    {
                        parts.Add(HullPart(mesh, scale));
                    }
                    else if (MeshCollision.Of(mesh).Triangles(scale) is { } triangles)
                    {
                        foreach (var t in TriangleShape.CreateAllShapes(triangles))
                        {
                            parts.Add(new ShapePart(t, Vector3.Zero, 0f));
                        }
                    }

                    break;
            }
        }

        var offset = Vector3.Zero;
        if (dynamic)
        {
            var total = 0f;
            foreach (var p in parts)
            {
                offset += p.Center * p.Volume;
                total += p.Volume;
            }

            offset = total > 0f ? offset / total : Vector3.Zero;
        }

        CenterOffset = offset;
        foreach (var p in parts)
        {
            RigidBodyShape shape;
            if (p.Hull is { } hull)
            {
                // A scaled hull is made once, already shifted by the centring offset.
                shape = new ScaledHullShape(hull, p.Scale, -offset);
            }
            else if (p.InObjectFrame)
            {
                // Already in the object frame; only the centring shift applies.
                shape = Shift(p.Shape!, -offset);
            }
            else
            {
                var translation = p.Center - offset;
                shape = translation == Vector3.Zero ? p.Shape! : new TransformedShape(p.Shape!, translation.ToJ());
            }

            _shapes.Add(shape);
        }

        parts.Clear();
    }

    /// <summary>The mesh's hull at the object's scale; a thin box over its bounds when it is flat or scaled to nothing.</summary>
    private static ShapePart HullPart(Mesh mesh, Vector3 scale)
    {
        var absScale = Vector3.Abs(scale);
        if (MeshCollision.Of(mesh).Hull is { } hull && Math.Min(absScale.X, Math.Min(absScale.Y, absScale.Z)) > MinExtent)
        {
            return new ShapePart(null, hull.Centre * scale, hull.Volume * absScale.X * absScale.Y * absScale.Z) { Hull = hull, Scale = scale };
        }

        var min = mesh.BoundsMin * scale;
        var max = mesh.BoundsMax * scale;
        var lo = Vector3.Min(min, max);
        var hi = Vector3.Max(min, max);
        var size = Vector3.Max(hi - lo, new Vector3(MinHullExtent));
        var center = (lo + hi) * 0.5f;
        return new ShapePart(new TransformedShape(new BoxShape(size.ToJ()), center.ToJ()), center, size.X * size.Y * size.Z) { InObjectFrame = true };
    }

    /// <summary>
    /// One collider's shape before centring: a library shape (placed at <see cref="Center"/>, or
    /// already in the object frame), or a hull at a scale, made once the centring shift is known.
    /// </summary>
    private readonly record struct ShapePart(RigidBodyShape? Shape, Vector3 Center, float Volume)
    {
        public HullData? Hull { get; init; }
        public Vector3 Scale { get; init; }
        public bool InObjectFrame { get; init; }
    }

    private static RigidBodyShape Shift(RigidBodyShape shape, Vector3 by)
    {
        if (by == Vector3.Zero)
        {
            return shape;
        }

        switch (shape)
        {
            case TransformedShape ts:
                return new TransformedShape(ts.OriginalShape, ts.Translation + by.ToJ());
            default:
                return new TransformedShape(shape, by.ToJ());
        }
    }
}

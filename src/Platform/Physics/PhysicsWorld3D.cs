using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>The 3D physics world of the running scene. Stepped only by the engine's fixed-step loop.</summary>
/// <remarks>
/// Objects join through their components' engine hooks. Before each step every body is brought
/// up to date with its object (static and kinematic bodies follow it; a simulated one only when
/// the object was moved from outside); after the step simulated bodies write their placement back.
/// Ray casts do not use the simulation: they test the colliders at their objects' current placement,
/// exactly (mesh colliders by their triangles), so they see what is drawn even between steps.
/// The world is stepped on the calling thread, so the same inputs give the same results.
/// </remarks>
public sealed class PhysicsWorld3D
{
    /// <summary>The layer that default ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    private const int LayerCount = 32;

    // More bodies than any scene simulates at once (the menu egg's burst has 29 pieces).
    private const int PooledBodies = 64;

    private const int RehearsalSteps = 60;

    // A little over the quiet time after which the runtime starts counting calls (100 ms).
    private static readonly TimeSpan CallCountingDelay = TimeSpan.FromMilliseconds(250);

    private readonly World _world;
    private readonly Dictionary<SceneObject, PhysicsBody3D> _byObject = [];
    private readonly List<PhysicsBody3D> _bodies = [];
    private readonly List<Collider3D> _colliders = [];
    private readonly uint[] _ignored = new uint[LayerCount];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _removedSinceStep;

    internal PhysicsWorld3D()
    {
        _world = new World { Gravity = _gravity.ToJ() };
        FillPools(_world);
        _world.BroadPhaseFilter = new PairFilter(_world, _ignored);

        // Shapes on layers that do not meet never become a pair in the broad phase at all (the
        // burst's pieces meet only the ground, not each other): a pair the library keeps is
        // looked at every step and added and dropped as its shapes move. A layer changes only
        // with a rebuild, which adds the shapes again, so the pairs follow it.
        var libraryFilter = _world.DynamicTree.Filter;
        var ignored = _ignored;
        _world.DynamicTree.Filter = (a, b) => libraryFilter(a, b) && PairFilter.LayersMeet(ignored, a, b);
    }

    /// <summary>
    /// The library keeps the islands and contact records of removed bodies in pools that start
    /// empty: the first landings then make new ones and the first removals grow the pools, so a
    /// scene's steady frames allocated (a piece landing, the burst's pieces leaving at once). A
    /// few dozen bodies, each touching the ground, are added and removed once here, which leaves
    /// the pools stocked and grown.
    /// </summary>
    private static void FillPools(World world)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(1f));
        ground.MotionType = MotionType.Static;
        var bodies = new RigidBody[PooledBodies];
        for (var i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i] = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            world.GetOrCreateArbiter(ground.Shapes[0].ShapeId, body.Shapes[0].ShapeId, ground, body, out _);
        }

        foreach (var body in bodies)
        {
            world.Remove(body);
        }

        world.Remove(ground);
    }

    /// <summary>The world of the launch's throwaway rehearsal, which steps inside it and so does not wait for it.</summary>
    internal bool IsRehearsal { get; set; }

    /// <summary>Gravity, in units a second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Layers hit by ray casts that pass no mask: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public int DefaultRaycastLayers { get; set; } = ~(1 << IgnoreRaycastLayer);

    /// <summary>Bodies taking part in the simulation now (built at the last step).</summary>
    public int SimulatedBodyCount
    {
        get
        {
            var n = 0;
            foreach (var b in _bodies)
            {
                n += b.Body is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Stops (or restores) contacts between two layers. Layer settings live on across scene loads.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, LayerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, LayerCount);
        var before = _ignored[layerA];
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }

        if (before != _ignored[layerA])
        {
            // Pairs already found keep their contacts; re-adding the shapes makes every pair be filtered anew.
            foreach (var b in _bodies)
            {
                b.Dirty = true;
            }
        }
    }

    /// <summary>True if contacts between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < LayerCount && (uint)layerB < LayerCount && (_ignored[layerA] & (1u << layerB)) != 0;

    /// <summary>The nearest collider hit by a ray on the given layers (default: <see cref="DefaultRaycastLayers"/>).</summary>
    /// <remarks>
    /// Only live colliders (active object, enabled component) count. A ray that starts inside a box,
    /// sphere or convex mesh does not hit it; mesh triangles are hit from either side.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit3D hit, float maxDistance = float.PositiveInfinity, int? layerMask = null)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f) || !IsFinite(origin))
        {
            return false;
        }

        var dir = direction / length;
        var mask = layerMask ?? DefaultRaycastLayers;
        var best = maxDistance;
        var found = false;
        foreach (var c in _colliders)
        {
            if (!c.IsLive || (mask & (1 << (c.Object.Layer & 31))) == 0)
            {
                continue;
            }

            if (RayTests.Cast(c, origin, dir, best, out var t, out var normal) && (t < best || (!found && t <= best)))
            {
                best = t;
                found = true;
                hit = new RayHit3D(c.Object, c, origin + (dir * t), normal, t);
            }
        }

        return found;
    }

    internal Vector3? VelocityOf(RigidBody3D rigid) =>
        _byObject.TryGetValue(rigid.Object, out var b) && b.IsDynamic ? b.Body!.Velocity.ToV() : null;

    internal Vector3? AngularVelocityOf(RigidBody3D rigid) =>
        _byObject.TryGetValue(rigid.Object, out var b) && b.IsDynamic ? b.Body!.AngularVelocity.ToV() : null;

    internal void Register(Collider3D collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }

        var b = BodyFor(collider.Object);
        if (!b.Colliders.Contains(collider))
        {
            b.Colliders.Add(collider);
        }

        b.Dirty = true;
    }

    internal void Register(RigidBody3D rigid)
    {
        var b = BodyFor(rigid.Object);
        b.Rigid ??= rigid;
        b.Dirty = true;
    }

    internal void Unregister(Collider3D collider)
    {
        _colliders.Remove(collider);
        if (_byObject.TryGetValue(collider.Object, out var b))
        {
            b.Colliders.Remove(collider);
            b.Dirty = true;
            DropIfEmpty(b);
        }
    }

    internal void Unregister(RigidBody3D rigid)
    {
        if (_byObject.TryGetValue(rigid.Object, out var b) && b.Rigid == rigid)
        {
            b.Rigid = null;
            b.Dirty = true;
            DropIfEmpty(b);
        }
    }

    internal void MarkDirty(SceneObject? obj)
    {
        if (obj is not null && _byObject.TryGetValue(obj, out var b))
        {
            b.Dirty = true;
        }
    }

    /// <summary>The throwaway rehearsal started in the background, if any; no world steps beside it.</summary>
    private static Task _rehearsal = Task.CompletedTask;

    /// <summary>Starts <see cref="WarmUp"/> and then <see cref="FrameRehearsal"/> on a worker; every other world's next step waits for them to end.</summary>
    internal static Task StartRehearsal()
    {
        var rehearsal = Task.Run(static () =>
        {
            WarmUp();
            FrameRehearsal.Play();
        });
        Volatile.Write(ref _rehearsal, rehearsal);
        return rehearsal;
    }

    internal void Step(float dt)
    {
        // A step never runs beside the launch's rehearsal, which also plays engine frames and a 2D
        // world whose library keeps class-wide data (started at launch, it is long over by the
        // first step). The 3D library's own scratch data is per thread.
        var rehearsal = Volatile.Read(ref _rehearsal);
        if (!IsRehearsal && !rehearsal.IsCompleted)
        {
            // Waited for without rethrowing: a rehearsal that failed only leaves code cold.
            ((IAsyncResult)rehearsal).AsyncWaitHandle.WaitOne();
        }

        var awake = false;
        var simulated = false;
        var changed = _removedSinceStep;
        _removedSinceStep = false;
        var simulatedLayers = 0u;
        for (var i = 0; i < _bodies.Count; i++)
        {
            simulatedLayers |= _bodies[i].SimulatedLayerBit;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.PreStep(_world, dt, simulatedLayers, _ignored);
            awake |= b.IsAwake;
            simulated |= b.IsDynamic;
            changed |= b.ChangedWorld;
        }

        // Nothing simulated is awake and nothing around a sleeping one was added, moved or removed: the step would
        // change nothing, so it is not taken.
        if (!awake && !(simulated && changed))
        {
            return;
        }

        _world.Step(dt, false);
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PostStep();
        }
    }

    /// <summary>Drops what the last scene left behind; bodies of objects kept across loads stay.</summary>
    internal void Clear()
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.Object.IsDestroyed || b.Object.Engine is null)
            {
                _removedSinceStep |= b.Body is not null;
                b.Remove(_world);
                _byObject.Remove(b.Object);
                _bodies.RemoveAt(i);
            }
        }

        _colliders.RemoveAll(static c => c.Object is null || c.Object.IsDestroyed || c.Object.Engine is null);
    }

    private PhysicsBody3D BodyFor(SceneObject obj)
    {
        if (!_byObject.TryGetValue(obj, out var b))
        {
            b = new PhysicsBody3D(obj);
            _byObject[obj] = b;
            _bodies.Add(b);
        }

        return b;
    }

    private void DropIfEmpty(PhysicsBody3D b)
    {
        if (!b.IsEmpty)
        {
            return;
        }

        _removedSinceStep |= b.Body is not null;
        b.Remove(_world);
        _byObject.Remove(b.Object);
        _bodies.Remove(b);
    }

    /// <summary>
    /// Runs a small throwaway simulation (hulls and boxes falling onto a box and onto each other, a
    /// static triangle mesh) so the physics library's code is compiled before the first real
    /// contact; otherwise the frame where things first start to fall pays for it. Touches no
    /// running world; safe on a worker thread.
    /// </summary>
    internal static void WarmUp() => Simulate(RehearsalSteps);

    /// <summary>
    /// The same throwaway simulation once the code has been compiled ahead: the runtime counts the
    /// calls of quickly compiled code only once it has stopped compiling new code for a moment,
    /// and replaces what was called often with optimised code in the background. Played then, the
    /// library's contact and solver code is optimised before the first real burst instead of some
    /// time into it. Its world is the library's own, stepped on one thread: its scratch data is per
    /// thread, so it may step beside a running world.
    /// </summary>
    internal static async Task RehearseForOptimisation()
    {
        await Task.Delay(CallCountingDelay).ConfigureAwait(false);
        BackgroundWork.Lower();
        Simulate(RehearsalSteps);
    }

    private static void Simulate(int steps)
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(10f, 1f, 10f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        var tetra = new Mesh("warm-up", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f)],
            new Vector3[5], new Vector2[5], [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2]);
        var hull = MeshCollision.Of(tetra).Hull;
        for (var i = 0; i < 6; i++)
        {
            var body = world.CreateRigidBody();
            if (hull is not null && i % 2 == 0)
            {
                body.AddShape(new ScaledHullShape(hull, new Vector3(0.5f), -hull.Centre * 0.5f), MassInertiaUpdateMode.Preserve);
            }
            else
            {
                body.AddShape(new BoxShape(0.3f), MassInertiaUpdateMode.Preserve);
            }

            body.SetMassInertia(0.2f);
            body.Position = new JVector(0.1f * i, 0.3f + (0.35f * i), 0f);
            body.Velocity = new JVector(0f, -1f, 0f);
            body.AngularVelocity = new JVector(1f, 2f, 0f);
            body.ApplyImpulse(new JVector(0.01f, 0f, 0f), true);
        }

        if (MeshCollision.Of(tetra).Triangles(Vector3.One) is { } triangles)
        {
            var fixedMesh = world.CreateRigidBody();
            foreach (var t in TriangleShape.CreateAllShapes(triangles))
            {
                fixedMesh.AddShape(t, MassInertiaUpdateMode.Preserve);
            }

            fixedMesh.Position = new JVector(3f, 0f, 0f);
            fixedMesh.MotionType = MotionType.Static;
        }

        for (var i = 0; i < steps; i++)
        {
            world.Step(GameTime.FixedStep, false);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Decides which shape pairs may touch: never two parts of one body, two bodies that are both
    /// unsimulated, an object and its own ancestors or descendants (a collider riding on a body's
    /// child moves with it), or layers switched off against each other. A hull over a still box's
    /// top gets its contacts registered here (<see cref="HullOnBox"/>) and is not passed on. Runs
    /// inside the step, which is single-threaded.
    /// </summary>
    private sealed class PairFilter(World world, uint[] ignored) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb || sa.RigidBody is not { } ba || sb.RigidBody is not { } bb)
            {
                return false;
            }

            if (ba == bb || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic))
            {
                return false;
            }

            if (ba.Tag is not PhysicsBody3D ea || bb.Tag is not PhysicsBody3D eb)
            {
                return true;
            }

            if (!Meet(ignored, ea, eb))
            {
                return false;
            }

            if (IsAncestor(ea.Object, eb.Object) || IsAncestor(eb.Object, ea.Object))
            {
                return false;
            }

            // A hull over a still box's top gets its contacts here, without the library's general test.
            return !HullOnBox.TryCollide(world, sa, sb);
        }

        /// <summary>False when both shapes are ours and their built layers do not meet.</summary>
        public static bool LayersMeet(uint[] ignored, IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape { RigidBody.Tag: PhysicsBody3D ea } || b is not RigidBodyShape { RigidBody.Tag: PhysicsBody3D eb } || Meet(ignored, ea, eb);

        private static bool Meet(uint[] ignored, PhysicsBody3D a, PhysicsBody3D b) => (ignored[a.Layer & 31] & (1u << (b.Layer & 31))) == 0;

        private static bool IsAncestor(SceneObject a, SceneObject of)
        {
            for (var p = of.Parent; p is not null; p = p.Parent)
            {
                if (p == a)
                {
                    return true;
                }
            }

            return false;
        }
    }
}

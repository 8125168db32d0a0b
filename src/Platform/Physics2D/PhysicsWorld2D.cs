using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Eggbloom.Platform;

/// <summary>
/// The 2D physics world of the running scene, in the x-y plane. Stepped only by the engine's
/// fixed-step loop, right after the 3D world.
/// </summary>
/// <remarks>
/// Objects join through their components' engine hooks. Before each step every body is brought up
/// to date with its object; after it, moving bodies write their position back. Trigger overlaps
/// are found by our own test after every step rather than by the library's sensor events, which
/// miss kinematic movers and teleported bodies: each pair of a trigger and another collider, one of
/// them on an object with a rigid body, raises one "entered" when it starts overlapping. The engine
/// delivers those once the step is over, so hooks may change bodies freely. Hit tests bring the
/// bodies up to date first, so they see objects where they are now, even between steps.
/// </remarks>
public sealed partial class PhysicsWorld2D
{
    /// <summary>The layer that default hit tests skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly World _world;
    private readonly Dictionary<SceneObject, PhysicsBody2D> _byObject = [];
    private readonly List<PhysicsBody2D> _bodies = [];
    private Vector2 _gravity = new(0f, -9.81f);
    private int _nextId = 1;

    internal PhysicsWorld2D()
    {
        // Gravity is applied per body (scaled), so the library's own stays at zero.
        _world = new World(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
        _queryFixture = QueryFixture;
        _rayFixture = RayFixture;
        _pointFixture = PointFixture;
    }

    /// <summary>Acceleration of dynamic bodies, in world units per second squared.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = AetherMath.IsFinite(value) ? value : Vector2.Zero;
    }

    /// <summary>Layers seen by hit tests that pass no mask: every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public int DefaultRaycastLayers { get; set; } = ~(1 << IgnoreRaycastLayer);

    /// <summary>Bodies taking part in the world now (built at the last step or hit test).</summary>
    public int LiveBodyCount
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

    internal void Register(Collider2D collider)
    {
        collider.Id = _nextId++;
        var b = BodyFor(collider.Object);
        if (!b.Colliders.Contains(collider))
        {
            b.Colliders.Add(collider);
        }

        b.Dirty = true;
    }

    internal void Register(RigidBody2D rigid)
    {
        var b = BodyFor(rigid.Object);
        b.Rigid ??= rigid;
        b.Dirty = true;
    }

    internal void Unregister(Collider2D collider)
    {
        if (_byObject.TryGetValue(collider.Object, out var b))
        {
            b.Colliders.Remove(collider);
            b.Dirty = true;
            DropIfEmpty(b);
        }
    }

    internal void Unregister(RigidBody2D rigid)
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

    /// <summary>One fixed step: sync bodies, step the library world, write back, then find new trigger overlaps.</summary>
    internal void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Sync(_world, _gravity, dt);
        }

        _world.Step(dt);
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PostStep();
        }

        FindTriggerOverlaps();
    }

    /// <summary>Places every body where its object is now, without stepping (before a hit test).</summary>
    private void SyncPlacements()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Sync(_world, _gravity, 0f);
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
                b.Remove(_world);
                _byObject.Remove(b.Object);
                _bodies.RemoveAt(i);
            }
        }

        _overlaps.Clear();
        _previous.Clear();
        _entered.Clear();
    }

    private PhysicsBody2D BodyFor(SceneObject obj)
    {
        if (!_byObject.TryGetValue(obj, out var b))
        {
            b = new PhysicsBody2D(obj);
            _byObject[obj] = b;
            _bodies.Add(b);
        }

        return b;
    }

    private void DropIfEmpty(PhysicsBody2D b)
    {
        if (!b.IsEmpty)
        {
            return;
        }

        b.Remove(_world);
        _byObject.Remove(b.Object);
        _bodies.Remove(b);
    }

    private static bool OnLayers(Collider2D c, int mask) => (mask & (1 << (c.Object.Layer & 31))) != 0;
}

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Eggbloom.Platform;

// Point hit tests and ray casts. They see live colliders (active object, enabled component),
// triggers included, on the layers asked for; bodies are placed where their objects are first.
public sealed partial class PhysicsWorld2D
{
    private const float PointSlop = 1e-4f;
    private const float LongestRay = 1e5f;

    private readonly RayCastReportFixtureDelegate _rayFixture;
    private readonly QueryReportFixtureDelegate _pointFixture;
    private List<Collider2D>? _pointResults;
    private Collider2D? _pointBest;
    private AVector2 _point;
    private int _mask;
    private Collider2D? _rayBest;
    private float _rayFraction;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;

    /// <summary>The collider that contains a world point; where several do, the one added last. Null if none.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int? layerMask = null)
    {
        if (!AetherMath.IsFinite(point))
        {
            return null;
        }

        SyncPlacements();
        QueryPoint(point, layerMask ?? DefaultRaycastLayers, null);
        var best = _pointBest;
        _pointBest = null;
        return best;
    }

    /// <summary>Every collider that contains a world point, in the order they were added; returns how many.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int? layerMask = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!AetherMath.IsFinite(point))
        {
            return 0;
        }

        SyncPlacements();
        QueryPoint(point, layerMask ?? DefaultRaycastLayers, results);
        _pointBest = null;
        results.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return results.Count;
    }

    /// <summary>
    /// The first collider along a ray. A ray that starts inside a collider hits it at distance 0;
    /// a zero direction makes it a plain point hit test. The normal points out of the shape hit.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RayHit2D hit, float maxDistance = float.PositiveInfinity, int? layerMask = null)
    {
        hit = default;
        if (!AetherMath.IsFinite(origin) || !AetherMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var mask = layerMask ?? DefaultRaycastLayers;
        SyncPlacements();
        QueryPoint(origin, mask, null);
        var length = direction.Length();
        var dir = length > 1e-12f ? direction / length : Vector2.Zero;
        if (_pointBest is { } inside)
        {
            _pointBest = null;
            hit = new RayHit2D(inside, origin, -dir, 0f);
            return true;
        }

        var reach = MathF.Min(maxDistance, LongestRay);
        if (dir == Vector2.Zero || reach <= 0f)
        {
            return false;
        }

        _mask = mask;
        _rayBest = null;
        _rayFraction = 1f;
        _world.RayCast(_rayFixture, origin.ToA(), (origin + (dir * reach)).ToA());
        if (_rayBest is not { } first)
        {
            return false;
        }

        _rayBest = null;
        hit = new RayHit2D(first, _rayPoint.ToV(), _rayNormal.ToV(), _rayFraction * reach);
        return true;
    }

    private void QueryPoint(Vector2 point, int mask, List<Collider2D>? results)
    {
        _point = point.ToA();
        _mask = mask;
        _pointResults = results;
        _pointBest = null;
        var bounds = new AABB(new AVector2(point.X - PointSlop, point.Y - PointSlop), new AVector2(point.X + PointSlop, point.Y + PointSlop));
        _world.QueryAABB(_pointFixture, ref bounds);
        _pointResults = null;
    }

    private bool PointFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || !c.IsLive || !OnLayers(c, _mask) || !f.TestPoint(ref _point))
        {
            return true;
        }

        if (_pointResults is { } list)
        {
            if (!list.Contains(c))
            {
                list.Add(c);
            }
        }
        else if (_pointBest is null || c.Id > _pointBest.Id)
        {
            _pointBest = c;
        }

        return true;
    }

    private float RayFixture(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !c.IsLive || !OnLayers(c, _mask))
        {
            return -1f;
        }

        if (_rayBest is null || fraction < _rayFraction || (fraction == _rayFraction && c.Id > _rayBest.Id))
        {
            _rayBest = c;
            _rayFraction = fraction;
            _rayPoint = point;
            _rayNormal = normal;
        }

        return fraction;
    }
}

/// <summary>What a 2D hit test met: the collider, the point, the shape's outward normal there and the distance along the ray.</summary>
public readonly record struct RayHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    /// <summary>The object the collider hit is on.</summary>
    public SceneObject Object => Collider.Object;
}

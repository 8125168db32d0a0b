using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Eggbloom.Platform;

// Our own trigger test: after each step, every collider of a body with a rigid body is checked
// against what its bounds touch; a pair with a trigger that overlaps now and did not at the last
// step is "entered". Nothing here allocates in steady play.
public sealed partial class PhysicsWorld2D
{
    private readonly QueryReportFixtureDelegate _queryFixture;
    private readonly List<TriggerContact2D> _entered = [];
    private HashSet<long> _overlaps = [];
    private HashSet<long> _previous = [];
    private Fixture? _probe;

    /// <summary>The overlaps that began at the last step, lower registration first in each pair.</summary>
    internal IReadOnlyList<TriggerContact2D> Entered => _entered;

    private void FindTriggerOverlaps()
    {
        (_previous, _overlaps) = (_overlaps, _previous);
        _overlaps.Clear();
        _entered.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Body is not { } body || b.Driver is null)
            {
                continue;
            }

            body.GetTransform(out var transform);
            var fixtures = b.Fixtures;
            for (var k = 0; k < fixtures.Count; k++)
            {
                _probe = fixtures[k];
                // The fixture's own cached bounds lag behind a teleport: work them out from the transform.
                _probe.Shape.ComputeAABB(out var bounds, ref transform, 0);
                _world.QueryAABB(_queryFixture, ref bounds);
            }
        }

        _probe = null;
    }

    private bool QueryFixture(Fixture other)
    {
        var probe = _probe!;
        if (other.Body == probe.Body || probe.Tag is not Collider2D a || other.Tag is not Collider2D c)
        {
            return true;
        }

        if ((!a.IsTrigger && !c.IsTrigger) || !a.IsLive || !c.IsLive)
        {
            return true;
        }

        var (low, high) = a.Id < c.Id ? (a, c) : (c, a);
        var key = ((long)low.Id << 32) | (uint)high.Id;
        if (_overlaps.Contains(key))
        {
            return true;
        }

        if (ShapeOverlap.Test(probe.Shape, probe.Body, other.Shape, other.Body))
        {
            _overlaps.Add(key);
            if (!_previous.Contains(key))
            {
                _entered.Add(new TriggerContact2D(low, high));
            }
        }

        return true;
    }
}

/// <summary>Two colliders that started to overlap, at least one of them a trigger.</summary>
internal readonly record struct TriggerContact2D(Collider2D A, Collider2D B);

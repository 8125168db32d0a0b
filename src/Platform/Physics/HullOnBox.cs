using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// Contacts between a moving hull and the top face of a still box (pieces on the ground), made
/// from the hull's points directly. The library's general convex test costs several microseconds a
/// pair and runs every step for every piece over the ground, touching or not; this costs a
/// fraction of that. It answers only where the top face is surely the nearest way out: every
/// point of the hull above the face's footprint and sunk less deep than the hull is wide. Anything
/// else (a hull at the edge, on a side, deeply sunk) is left to the library.
/// </summary>
internal static class HullOnBox
{
    /// <summary>
    /// Registers the hull's contacts with the box's top face in <paramref name="world"/> (none when
    /// they are apart) and returns true, or returns false when the general test has to decide.
    /// Shapes are as the broad phase gives them; the pair is ordered here as the library orders it.
    /// </summary>
    public static bool TryCollide(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (!Match(a, b, out var hull, out var box, out var boxCentre) && !Match(b, a, out hull, out box, out boxCentre))
        {
            return false;
        }

        // The box may sit inside a shifted shape: the pair, its ids and its body are the outer shape's.
        var boxProxy = ReferenceEquals(hull, a) ? b : a;
        var hullBody = hull.RigidBody;
        var boxBody = boxProxy.RigidBody;
        if (hullBody is null || boxBody is null || hullBody.MotionType != MotionType.Dynamic || boxBody.MotionType != MotionType.Static)
        {
            return false;
        }

        if (!hullBody.Data.IsActive)
        {
            return true; // a sleeping hull on a still box: the library makes no contact either
        }

        // The hull's points in the box's frame (its centre at the origin, its faces on the axes).
        var boxTurn = boxBody.Data.Orientation.ToQ();
        var toBox = Quaternion.Conjugate(boxTurn);
        var turn = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(toBox * hullBody.Data.Orientation.ToQ()));
        var move = Vector3.Transform(hullBody.Data.Position.ToV() - boxBody.Data.Position.ToV(), toBox) - boxCentre;
        var half = box.Size.ToV() * 0.5f;
        var points = hull.Points;
        var scale = hull.Scale;
        var shift = hull.Shift;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        Span<Vector3> local = points.Length <= 64 ? stackalloc Vector3[points.Length] : new Vector3[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var q = Vector3.Transform((points[i].ToV() * scale) + shift, turn) + move;
            local[i] = q;
            lo = Vector3.Min(lo, q);
            hi = Vector3.Max(hi, q);
        }

        if (lo.X < -half.X || hi.X > half.X || lo.Z < -half.Z || hi.Z > half.Z)
        {
            return false; // over an edge: a side or an edge of the box may be nearer
        }

        var depth = half.Y - lo.Y;
        if (depth < 0f)
        {
            return true; // above the face: apart
        }

        if (depth > Math.Min(half.Y, Math.Min(hi.X - lo.X, hi.Z - lo.Z)))
        {
            return false; // sunk too deep to be sure the top is the way out
        }

        // Contact points: the (up to) four deepest points of the hull and their feet on the face; the
        // library keeps four per pair across steps. A pair is ordered by shape id, the normal
        // pointing from the first body to the second.
        Span<int> deepest = [-1, -1, -1, -1];
        for (var i = 0; i < local.Length; i++)
        {
            var y = local[i].Y;
            if (y > half.Y)
            {
                continue;
            }

            for (var k = 0; k < deepest.Length; k++)
            {
                if (deepest[k] < 0 || y < local[deepest[k]].Y)
                {
                    for (var m = deepest.Length - 1; m > k; m--)
                    {
                        deepest[m] = deepest[m - 1];
                    }

                    deepest[k] = i;
                    break;
                }
            }
        }

        var up = Vector3.Transform(Vector3.UnitY, boxTurn);
        var origin = boxBody.Data.Position.ToV() + Vector3.Transform(boxCentre, boxTurn);
        var hullFirst = hull.ShapeId < boxProxy.ShapeId;
        var normal = (hullFirst ? -up : up).ToJ();
        Arbiter arbiter;
        if (hullFirst)
        {
            world.GetOrCreateArbiter(hull.ShapeId, boxProxy.ShapeId, hullBody, boxBody, out arbiter);
        }
        else
        {
            world.GetOrCreateArbiter(boxProxy.ShapeId, hull.ShapeId, boxBody, hullBody, out arbiter);
        }

        foreach (var i in deepest)
        {
            if (i < 0)
            {
                break;
            }

            var q = local[i];
            var onHull = (origin + Vector3.Transform(q, boxTurn)).ToJ();
            var onBox = (origin + Vector3.Transform(q with { Y = half.Y }, boxTurn)).ToJ();
            if (hullFirst)
            {
                world.RegisterContact(arbiter, onHull, onBox, normal);
            }
            else
            {
                world.RegisterContact(arbiter, onBox, onHull, normal);
            }
        }

        return true;
    }

    private static bool Match(RigidBodyShape a, RigidBodyShape b, out ScaledHullShape hull, out BoxShape box, out Vector3 boxCentre)
    {
        hull = null!;
        box = null!;
        boxCentre = Vector3.Zero;
        if (a is not ScaledHullShape h)
        {
            return false;
        }

        switch (b)
        {
            case BoxShape plain:
                box = plain;
                break;
            case TransformedShape { OriginalShape: BoxShape moved } t when IsIdentity(t.Transformation):
                box = moved;
                boxCentre = t.Translation.ToV();
                break;
            default:
                return false;
        }

        hull = h;
        return true;
    }

    private static bool IsIdentity(in JMatrix m) =>
        m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
}

using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Eggbloom.Platform;

/// <summary>
/// Exact overlap of two of our shapes (circles and convex polygons) on their bodies, touching
/// included. Our own because the library's general test allocates on every call, and the trigger
/// test runs it for every pair whose bounds meet, every step.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, Body bodyA, Shape b, Body bodyB)
    {
        var pa = new Placement(bodyA);
        var pb = new Placement(bodyB);
        return (a, b) switch
        {
            (CircleShape ca, CircleShape cb) => Vector2.DistanceSquared(pa.ToWorld(ca.Position.ToV()), pb.ToWorld(cb.Position.ToV())) <= Sq(ca.Radius + cb.Radius),
            (CircleShape ca, PolygonShape pb2) => CircleMeetsPolygon(pa.ToWorld(ca.Position.ToV()), ca.Radius, pb2.Vertices, pb),
            (PolygonShape pa2, CircleShape cb) => CircleMeetsPolygon(pb.ToWorld(cb.Position.ToV()), cb.Radius, pa2.Vertices, pa),
            (PolygonShape pa2, PolygonShape pb2) => !Separates(pa2.Vertices, pa, pb2.Vertices, pb) && !Separates(pb2.Vertices, pb, pa2.Vertices, pa),
            _ => false,
        };
    }

    private static float Sq(float v) => v * v;

    private static bool CircleMeetsPolygon(Vector2 centreWorld, float radius, Vertices polygon, in Placement at)
    {
        var c = at.ToLocal(centreWorld);
        var inside = true;
        var nearest = float.MaxValue;
        var n = polygon.Count;
        for (var i = 0; i < n; i++)
        {
            var v0 = polygon[i].ToV();
            var v1 = polygon[(i + 1) % n].ToV();
            var edge = v1 - v0;
            // Counter-clockwise corners: the outward side of an edge is to its right.
            if ((edge.X * (c.Y - v0.Y)) - (edge.Y * (c.X - v0.X)) < 0f)
            {
                inside = false;
            }

            var t = Math.Clamp(Vector2.Dot(c - v0, edge) / MathF.Max(1e-12f, edge.LengthSquared()), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.DistanceSquared(c, v0 + (edge * t)));
        }

        return inside || nearest <= radius * radius;
    }

    /// <summary>True when an edge of <paramref name="a"/> has every corner of <paramref name="b"/> strictly outside it.</summary>
    private static bool Separates(Vertices a, in Placement pa, Vertices b, in Placement pb)
    {
        var n = a.Count;
        for (var i = 0; i < n; i++)
        {
            var v0 = a[i].ToV();
            var edge = a[(i + 1) % n].ToV() - v0;
            var outward = new Vector2(edge.Y, -edge.X);
            var allOutside = true;
            for (var k = 0; k < b.Count && allOutside; k++)
            {
                var q = pa.ToLocal(pb.ToWorld(b[k].ToV()));
                allOutside = Vector2.Dot(q - v0, outward) > 0f;
            }

            if (allOutside)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A body's position and turn, to move points between its frame and the world.</summary>
    private readonly struct Placement
    {
        private readonly Vector2 _origin;
        private readonly float _cos;
        private readonly float _sin;

        public Placement(Body body)
        {
            _origin = body.Position.ToV();
            var angle = body.Rotation;
            _cos = MathF.Cos(angle);
            _sin = MathF.Sin(angle);
        }

        public Vector2 ToWorld(Vector2 local) =>
            new(_origin.X + (_cos * local.X) - (_sin * local.Y), _origin.Y + (_sin * local.X) + (_cos * local.Y));

        public Vector2 ToLocal(Vector2 world)
        {
            var d = world - _origin;
            return new Vector2((_cos * d.X) + (_sin * d.Y), (-_sin * d.X) + (_cos * d.Y));
        }
    }
}

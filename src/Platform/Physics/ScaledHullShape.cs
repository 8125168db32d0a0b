using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// A mesh's convex hull, scaled per axis and shifted, as a collision shape. Shares the hull's
/// points; its mass properties come straight from the unscaled hull's, so building one costs
/// almost nothing (the library's own point cloud works them out again on every shift).
/// </summary>
internal sealed class ScaledHullShape : RigidBodyShape
{
    private readonly HullData _hull;
    private readonly Vector3 _scale;
    private readonly Vector3 _shift;
    private readonly Vector3 _boxMin;
    private readonly Vector3 _boxMax;

    public ScaledHullShape(HullData hull, Vector3 scale, Vector3 shift)
    {
        _hull = hull;
        _scale = scale;
        _shift = shift;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in hull.Points)
        {
            var s = (p.ToV() * scale) + shift;
            min = Vector3.Min(min, s);
            max = Vector3.Max(max, s);
        }

        _boxMin = min;
        _boxMax = max;
    }

    /// <summary>The hull's points, unscaled.</summary>
    public JVector[] Points => _hull.Points;

    /// <summary>The scale the hull is used at.</summary>
    public Vector3 Scale => _scale;

    /// <summary>The shift added after scaling.</summary>
    public Vector3 Shift => _shift;

    /// <inheritdoc/>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        // The farthest point of the scaled hull along d is the farthest point of the hull along S d.
        var d = direction.ToV() * _scale;
        var points = _hull.Points;
        var best = 0;
        var bestDot = float.NegativeInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var dot = (p.X * d.X) + (p.Y * d.Y) + (p.Z * d.Z);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        result = ((points[best].ToV() * _scale) + _shift).ToJ();
    }

    /// <inheritdoc/>
    public override void GetCenter(out JVector point) => point = ((_hull.Centre * _scale) + _shift).ToJ();

    /// <inheritdoc/>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var centre = (_boxMin + _boxMax) * 0.5f;
        var half = (_boxMax - _boxMin) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(orientation.ToQ());
        var extent = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        var mid = Vector3.Transform(centre, m) + position.ToV();
        box = new JBoundingBox((mid - extent).ToJ(), (mid + extent).ToJ());
    }

    /// <inheritdoc/>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // x' = S x + t maps the hull to this shape: V' = |det S| V, and the second moment about
        // the origin becomes |det S| (S C S + S m tᵀ + t mᵀ S + V t tᵀ), with m = V c.
        var s = _scale;
        var t = _shift;
        var det = MathF.Abs(s.X * s.Y * s.Z);
        var v = _hull.Volume;
        var m1 = _hull.Centre * v;
        var c = _hull.SecondMoment;
        float C(int i, int j) => det * ((s[i] * s[j] * Get(c, i, j)) + (s[i] * m1[i] * t[j]) + (t[i] * m1[j] * s[j]) + (v * t[i] * t[j]));
        var xx = C(0, 0);
        var yy = C(1, 1);
        var zz = C(2, 2);
        var trace = xx + yy + zz;
        inertia = new JSymmetricMatrix
        {
            M11 = trace - xx,
            M22 = trace - yy,
            M33 = trace - zz,
            M12 = -C(0, 1),
            M13 = -C(0, 2),
            M23 = -C(1, 2),
        };
        mass = det * v;
        com = ((_hull.Centre * s) + t).ToJ();
    }

    private static float Get(in Matrix4x4 m, int i, int j) => m[i, j];
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Eggbloom.Platform;

/// <summary>
/// A mesh's convex hull at scale 1 with its mass properties at unit density: volume, centre of
/// mass and the second moment of volume about the mesh origin. Any scale and shift of the hull has
/// mass properties that follow from these exactly, so they are worked out once per mesh.
/// </summary>
internal sealed class HullData
{
    private HullData(JVector[] points, float volume, Vector3 centre, Matrix4x4 secondMoment)
    {
        Points = points;
        Volume = volume;
        Centre = centre;
        SecondMoment = secondMoment;
    }

    /// <summary>Points whose convex hull is the shape.</summary>
    public JVector[] Points { get; }

    /// <summary>Volume of the hull.</summary>
    public float Volume { get; }

    /// <summary>Centre of mass of the hull.</summary>
    public Vector3 Centre { get; }

    /// <summary>∫ x xᵀ dV over the hull, about the mesh origin (upper-left 3 × 3 used).</summary>
    public Matrix4x4 SecondMoment { get; }

    /// <summary>The hull of a mesh's vertices, or null when they span no volume (a flat card).</summary>
    public static HullData? Build(Mesh mesh, int maxPoints)
    {
        var seen = new HashSet<Vector3>();
        var unique = new List<JVector>(mesh.Positions.Length);
        foreach (var p in mesh.Positions)
        {
            if (seen.Add(p))
            {
                unique.Add(p.ToJ());
            }
        }

        if (unique.Count < 4)
        {
            return null;
        }

        try
        {
            JVector[] points = unique.Count > maxPoints ? [.. ShapeHelper.SampleHull(unique, 3)] : [.. unique];
            var shape = new PointCloudShape(points);
            shape.CalculateMassInertia(out var inertia, out var com, out var mass);
            if (!(mass > 0f) || !float.IsFinite(mass))
            {
                return null;
            }

            // Inertia about the origin is tr(C)·E − C for the second moment C, so C = ½ tr(I)·E − I.
            var half = 0.5f * (inertia.M11 + inertia.M22 + inertia.M33);
            var c = new Matrix4x4(
                half - inertia.M11, -inertia.M12, -inertia.M13, 0f,
                -inertia.M12, half - inertia.M22, -inertia.M23, 0f,
                -inertia.M13, -inertia.M23, half - inertia.M33, 0f,
                0f, 0f, 0f, 1f);
            return new HullData(points, mass, com.ToV(), c);
        }
        catch (ArgumentException)
        {
            return null; // a flat or degenerate point set has no hull volume
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Exact ray tests against colliders at their objects' current placement. The ray is taken into
/// the object's local space (an affine map keeps the ray parameter, so distances stay world
/// distances), tested there, and the normal is taken back with the inverse transpose.
/// </summary>
internal static class RayTests
{
    /// <summary>Distance along the unit <paramref name="dir"/> to the collider's surface, if below or at <paramref name="maxT"/>.</summary>
    public static bool Cast(Collider3D collider, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var toWorld = collider.Object.LocalToWorld;
        switch (collider)
        {
            case SphereCollider3D s:
                return Sphere(s, toWorld, origin, dir, maxT, out t, out normal);
            case BoxCollider3D b:
                return InLocal(toWorld, origin, dir, out var lo, out var ld, out var inv) &&
                       Box(b.Center - (Vector3.Abs(b.Size) * 0.5f), b.Center + (Vector3.Abs(b.Size) * 0.5f), lo, ld, maxT, solidInside: true, out t, out var ln) &&
                       ToWorldNormal(ln, inv, dir, out normal);
            case MeshCollider3D { Mesh: { TriangleCount: > 0 } mesh }:
                return NearSphere(mesh, toWorld, origin, dir, maxT) &&
                       InLocal(toWorld, origin, dir, out lo, out ld, out inv) &&
                       Box(mesh.BoundsMin, mesh.BoundsMax, lo, ld, maxT, solidInside: false, out _, out _) &&
                       MeshCollision.Of(mesh).RayTree.Cast(lo, ld, maxT, out t, out ln) &&
                       ToWorldNormal(ln, inv, dir, out normal);
            default:
                return false;
        }
    }

    /// <summary>A quick world-space miss test against the sphere around the mesh's box, before any matrix is inverted.</summary>
    private static bool NearSphere(Mesh mesh, in Matrix4x4 toWorld, Vector3 origin, Vector3 dir, float maxT)
    {
        var centre = Vector3.Transform(mesh.Center, toWorld);
        var axes = MathF.Max(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared()));
        var radius = ((mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * MathF.Sqrt(axes)) + 1e-4f;
        var oc = centre - origin;
        var along = Vector3.Dot(oc, dir);
        if (along < -radius || along - radius > maxT)
        {
            return false;
        }

        var away = oc - (dir * along);
        return away.LengthSquared() <= radius * radius;
    }

    private static bool InLocal(in Matrix4x4 toWorld, Vector3 origin, Vector3 dir, out Vector3 localOrigin, out Vector3 localDir, out Matrix4x4 toLocal)
    {
        if (!Matrix4x4.Invert(toWorld, out toLocal))
        {
            localOrigin = default;
            localDir = default;
            return false;
        }

        localOrigin = Vector3.Transform(origin, toLocal);
        localDir = Vector3.TransformNormal(dir, toLocal);
        return true;
    }

    /// <summary>Normals are covectors: they map by the transpose of the inverse. Turned to face the ray.</summary>
    private static bool ToWorldNormal(Vector3 localNormal, in Matrix4x4 toLocal, Vector3 dir, out Vector3 normal)
    {
        var m = Matrix4x4.Transpose(toLocal);
        var n = Vector3.TransformNormal(localNormal, m);
        var len = n.Length();
        normal = len > 0f ? n / len : -dir;
        if (Vector3.Dot(normal, dir) > 0f)
        {
            normal = -normal;
        }

        return true;
    }

    private static bool Sphere(SphereCollider3D s, in Matrix4x4 toWorld, Vector3 origin, Vector3 dir, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var center = Vector3.Transform(s.Center, toWorld);
        var scale = Vector3.Abs(s.Object.LossyScale);
        var radius = MathF.Abs(s.Radius) * Math.Max(scale.X, Math.Max(scale.Y, scale.Z));
        var oc = origin - center;
        var c = Vector3.Dot(oc, oc) - (radius * radius);
        if (c <= 0f)
        {
            return false; // starts inside
        }

        var b = Vector3.Dot(oc, dir);
        var disc = (b * b) - c;
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        if (t > maxT)
        {
            return false;
        }

        normal = Vector3.Normalize(origin + (dir * t) - center);
        return true;
    }

    /// <summary>Slab test. With <paramref name="solidInside"/> a ray starting inside misses (it is inside the collider); otherwise it enters at 0.</summary>
    private static bool Box(Vector3 min, Vector3 max, Vector3 o, Vector3 d, float maxT, bool solidInside, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var tNear = float.NegativeInfinity;
        var tFar = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i])
                {
                    return false;
                }

                continue;
            }

            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > tNear)
            {
                tNear = t1;
                axis = i;
                sign = s;
            }

            tFar = Math.Min(tFar, t2);
            if (tNear > tFar || tFar < 0f)
            {
                return false;
            }
        }

        if (tNear < 0f)
        {
            if (solidInside)
            {
                return false;
            }

            tNear = 0f;
        }

        if (tNear > maxT)
        {
            return false;
        }

        t = tNear;
        if (axis >= 0)
        {
            var n = Vector3.Zero;
            n[axis] = sign;
            normal = n;
        }

        return true;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace Eggbloom.Game;

/// <summary>
/// The egg's outer surface as a function of (u, v): u goes once around the vertical axis (0..1, periodic),
/// v from the bottom pole (0) to the top pole (1). The egg is <see cref="Height"/> tall, centred on the
/// origin, wider below its middle and narrower at the top. A dragon egg adds knobbly scales.
/// </summary>
internal sealed class EggSurface(bool scaly)
{
    public const float Height = 2f;
    private const float Radius = 0.74f;
    private const float Taper = 0.17f;
    private const float ScaleHeight = 0.016f;
    public const int ScalesAround = 18;
    public const int ScaleRows = 14;
    private const float Step = 1e-3f;

    public bool Scaly { get; } = scaly;

    /// <summary>The smooth egg's point and outward normal, moved inward by <paramref name="inset"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Smooth(float u, float v, float inset, out Vector3 normal)
    {
        var phi = -MathF.PI / 2f + MathF.PI * Math.Clamp(v, 0f, 1f);
        float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
        var r = Radius * cp * (1f - Taper * sp);
        var y = sp * Height * 0.5f;
        var dr = Radius * (-sp * (1f - Taper * sp) - Taper * cp * cp);
        var dy = cp * Height * 0.5f;
        var n2 = Vector2.Normalize(new Vector2(dy, -dr));
        var theta = 2f * MathF.PI * u;
        float ct = MathF.Cos(theta), st = MathF.Sin(theta);
        normal = new Vector3(n2.X * ct, n2.Y, n2.X * st);
        if (v <= 0f || v >= 1f)
        {
            normal = new Vector3(0f, v <= 0f ? -1f : 1f, 0f);
        }

        return new Vector3(r * ct, y, r * st) - normal * inset;
    }

    /// <summary>A point of the outer surface (with scales on a dragon egg).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Outer(float u, float v)
    {
        var p = Smooth(u, v, 0f, out var n);
        return Scaly ? p + n * Bump(u, v) : p;
    }

    /// <summary>The outer surface's point and its outward normal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Outer(float u, float v, out Vector3 normal)
    {
        var p = Smooth(u, v, 0f, out var smoothNormal);
        if (!Scaly)
        {
            normal = smoothNormal;
            return p;
        }

        if (v < Step * 2f || v > 1f - Step * 2f)
        {
            normal = smoothNormal;
        }
        else
        {
            var alongV = Outer(u, v + Step) - Outer(u, v - Step);
            var alongU = Outer(u + Step, v) - Outer(u - Step, v);
            var n = Vector3.Cross(alongV, alongU);
            normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : smoothNormal;
        }

        return p + smoothNormal * Bump(u, v);
    }

    /// <summary>Rounded scales in offset rows, flattened towards the poles so the tips stay smooth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Bump(float u, float v)
    {
        var row = v * ScaleRows;
        var rowIndex = (int)MathF.Floor(row);
        var fu = u * ScalesAround + ((rowIndex & 1) == 0 ? 0f : 0.5f);
        var a = fu - MathF.Floor(fu) - 0.5f;
        var b = row - rowIndex - 0.5f;
        var dome = MathF.Max(0f, 1f - 4f * (a * a + b * b));
        var fade = MathF.Sin(MathF.PI * Math.Clamp(v, 0f, 1f));
        return ScaleHeight * dome * (2f - dome) * fade;
    }
}

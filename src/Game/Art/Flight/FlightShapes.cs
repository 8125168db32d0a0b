using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Outlines and meshes of the flying-dragon world: rolling hill bands that repeat every tile width
/// (so neighbouring tiles join without a seam), floating islands and the turning 3D castle.
/// </summary>
public static class FlightShapes
{
    /// <summary>The bottom edge of every ground band, below the view even while the camera shakes.</summary>
    public const float GroundBottom = -5.8f;

    private const int HillSamples = 73;

    /// <summary>A periodic hill profile: height at x, made of whole waves over <paramref name="width"/>.</summary>
    public readonly record struct Profile(float Base, float A1, int K1, float P1, float A2, int K2, float P2)
    {
        public float At(float x, float width) =>
            Base + (A1 * MathF.Sin((MathF.Tau * K1 * x / width) + P1)) + (A2 * MathF.Sin((MathF.Tau * K2 * x / width) + P2));
    }

    /// <summary>The top line of a band from −width/2 to +width/2.</summary>
    public static Vector2[] TopLine(Profile profile, float width)
    {
        var points = new Vector2[HillSamples];
        for (var i = 0; i < HillSamples; i++)
        {
            var x = (-width * 0.5f) + (width * i / (HillSamples - 1));
            points[i] = new Vector2(x, profile.At(x, width));
        }

        return points;
    }

    /// <summary>A filled band under a top line down to <see cref="GroundBottom"/>: points and fill triangles.</summary>
    public static (Vector2[] Points, int[] Triangles) Band(Vector2[] top)
    {
        var n = top.Length;
        var points = new Vector2[n * 2];
        for (var i = 0; i < n; i++)
        {
            points[i] = top[i];
            points[(2 * n) - 1 - i] = new Vector2(top[i].X, GroundBottom);
        }

        var triangles = new int[(n - 1) * 6];
        for (var i = 0; i < n - 1; i++)
        {
            var a = i;
            var b = i + 1;
            var c = (2 * n) - 2 - i; // under b
            var d = (2 * n) - 1 - i; // under a
            triangles[(6 * i) + 0] = a;
            triangles[(6 * i) + 1] = b;
            triangles[(6 * i) + 2] = c;
            triangles[(6 * i) + 3] = a;
            triangles[(6 * i) + 4] = c;
            triangles[(6 * i) + 5] = d;
        }

        return (points, triangles);
    }

    /// <summary>A rounded hump from <paramref name="left"/> to <paramref name="right"/>, peaking at <paramref name="top"/>, as a top line.</summary>
    public static Vector2[] Hump(float left, float right, float top, float edge)
    {
        var points = new Vector2[HillSamples];
        for (var i = 0; i < HillSamples; i++)
        {
            var t = i / (float)(HillSamples - 1);
            var x = left + ((right - left) * t);
            var s = MathF.Sin(MathF.PI * t);
            points[i] = new Vector2(x, edge + ((top - edge) * MathF.Pow(s, 0.6f)));
        }

        return points;
    }

    /// <summary>A floating rock: a flat grassy top over a rounded, pointed underside, centred on the origin's top.</summary>
    public static Vector2[] FloatingRock(float halfWidth, float depth)
    {
        const int n = 28;
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)(n - 1);
            var x = halfWidth - (2f * halfWidth * t);
            var y = (MathF.Sin(MathF.PI * t) * 0.12f) + 0.02f;
            points[i] = new Vector2(x, y);
        }

        var under = new List<Vector2>(points);
        for (var i = 1; i < 12; i++)
        {
            var t = i / 12f;
            var x = -halfWidth + (2f * halfWidth * t);
            var y = -depth * MathF.Pow(MathF.Sin(MathF.PI * t), 0.8f);
            under.Add(new Vector2(x, y));
        }

        return [.. under];
    }

    /// <summary>The dragon's castle: a pink keep with four round towers and purple roofs, its floor at y = 0, about 2.6 units wide.</summary>
    public static Lazy<Mesh> Castle { get; } = new(() =>
    {
        var b = new MeshBuilder();
        var wall = Color.FromHex(0xFFE4F0);
        var stone = Color.FromHex(0xF6CFE2);
        var roof = Color.FromHex(0x9B6BFF);
        var roofDark = Color.FromHex(0x7E4FE8);
        var door = Color.FromHex(0xC98B5B);
        var gold = Color.FromHex(0xFFD23F);

        b.RoundedBox(new Vector3(2.0f, 1.1f, 1.5f), 0.08f, Matrix4x4.CreateTranslation(0f, 0.55f, 0f), wall);
        for (var i = -3; i <= 3; i++)
        {
            b.RoundedBox(new Vector3(0.2f, 0.2f, 0.2f), 0.03f, Matrix4x4.CreateTranslation(i * 0.28f, 1.18f, -0.72f), stone);
            b.RoundedBox(new Vector3(0.2f, 0.2f, 0.2f), 0.03f, Matrix4x4.CreateTranslation(i * 0.28f, 1.18f, 0.72f), stone);
        }

        // The keep in the middle.
        b.Cylinder(0.42f, 1.9f, Matrix4x4.CreateTranslation(0f, 0.95f, 0f), wall, 24);
        b.Cone(0.55f, 0.95f, Matrix4x4.CreateTranslation(0f, 2.35f, 0f), roof, 24);
        b.Sphere(0.08f, Matrix4x4.CreateTranslation(0f, 2.88f, 0f), gold, 12, 8);

        // Four corner towers.
        foreach (var (x, z) in new[] { (-1.0f, -0.72f), (1.0f, -0.72f), (-1.0f, 0.72f), (1.0f, 0.72f) })
        {
            b.Cylinder(0.28f, 1.45f, Matrix4x4.CreateTranslation(x, 0.72f, z), stone, 20);
            b.Frustum(0.33f, 0.33f, 0.12f, Matrix4x4.CreateTranslation(x, 1.5f, z), wall, 20);
            b.Cone(0.38f, 0.7f, Matrix4x4.CreateTranslation(x, 1.9f, z), z < 0 ? roof : roofDark, 20);
            b.Sphere(0.06f, Matrix4x4.CreateTranslation(x, 2.27f, z), gold, 10, 6);
        }

        // Arched doors and round windows on both long sides.
        foreach (var z in new[] { -0.76f, 0.76f })
        {
            b.RoundedBox(new Vector3(0.42f, 0.6f, 0.06f), 0.18f, Matrix4x4.CreateTranslation(0f, 0.3f, z), door);
            b.Sphere(0.09f, Matrix4x4.CreateScale(1f, 1f, 0.3f) * Matrix4x4.CreateTranslation(-0.55f, 0.72f, z), roofDark, 12, 8);
            b.Sphere(0.09f, Matrix4x4.CreateScale(1f, 1f, 0.3f) * Matrix4x4.CreateTranslation(0.55f, 0.72f, z), roofDark, 12, 8);
        }

        return b.Build("Flight Castle");
    });
}

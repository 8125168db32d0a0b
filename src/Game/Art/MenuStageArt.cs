using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The menu scene's meshes and pictures: the dragon egg whole and in fragments, its texture and the screen vignette. Made on first use and kept.</summary>
internal static class MenuStageArt
{
    /// <summary>Fragments are modelled at 1/50 of their size; the burst scales them by 50.</summary>
    public const float FragmentModelScale = 1f / 50f;

    private const float EggHalfHeight = 1f;
    private const float EggRadius = 0.74f;
    private const float ShellThickness = 0.06f;

    internal static readonly Lazy<Mesh> UnitSphere = new(() => Revolve("Sphere", 24, 16, t => -MathF.Cos(MathF.PI * t) * 0.5f, t => MathF.Sin(MathF.PI * t) * 0.5f));
    internal static readonly Lazy<Mesh> EggWhole = new(() => Revolve("DragonEgg", 40, 28, EggY, EggR));
    internal static readonly Lazy<Picture> EggTexture = new(PaintEggTexture);
    internal static readonly Lazy<(Mesh Mesh, Mesh Collider, Vector3 Center)[]> EggFragments = new(BuildFragments);

    private static float EggY(float t) => -MathF.Cos(MathF.PI * t) * EggHalfHeight;

    // Wider towards the bottom, like a real egg.
    private static float EggR(float t) => EggRadius * MathF.Sin(MathF.PI * t) * (1f - 0.14f * EggY(t));

    private static Vector3 EggPoint(float t, float phi) => new(EggR(t) * MathF.Cos(phi), EggY(t), EggR(t) * MathF.Sin(phi));

    private static Vector3 EggNormal(float t, float phi)
    {
        const float e = 1e-3f;
        var dt = EggPoint(Math.Min(1f, t + e), phi) - EggPoint(Math.Max(0f, t - e), phi);
        var dp = EggPoint(t, phi + e) - EggPoint(t, phi - e);
        var n = Vector3.Cross(dp, dt);
        var p = EggPoint(t, phi);
        if (n.LengthSquared() < 1e-12f)
        {
            return p.Y < 0f ? -Vector3.UnitY : Vector3.UnitY;
        }

        // The egg is convex around its centre: outward is away from it.
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, p) < 0f ? -n : n;
    }

    /// <summary>A surface of revolution about y: height and radius as functions of t from bottom (0) to top (1).</summary>
    private static Mesh Revolve(string name, int segments, int rings, Func<float, float> height, Func<float, float> radius)
    {
        var m = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var t = i / (float)rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = j / (float)segments * MathF.Tau;
                var p = new Vector3(radius(t) * MathF.Cos(phi), height(t), radius(t) * MathF.Sin(phi));
                var n = name == "DragonEgg" ? EggNormal(t, phi) : Vector3.Normalize(p.LengthSquared() > 0f ? p : Vector3.UnitY);
                m.AddVertex(p, n, new Vector2(j / (float)segments, name == "DragonEgg" ? EggV(t) : 1f - t), Color.White);
            }
        }

        var row = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var bl = i * row + j;
                m.AddQuadFacingNormals(bl, bl + row, bl + row + 1, bl + 1);
            }
        }

        return m.Build(name);
    }

    /// <summary>
    /// The shell cut into bands and slices; each piece is a thick curved tile around its own centre,
    /// drawn finely and colliding as a coarse copy of itself (a 3 × 3 grid of points on each face
    /// instead of 5 × 5): a third of the hull points, which is what every contact test walks, and
    /// less than a hundredth of a unit off the drawn surface at the burst's scale.
    /// </summary>
    private static (Mesh Mesh, Mesh Collider, Vector3 Center)[] BuildFragments()
    {
        float[] bands = [0f, 0.24f, 0.46f, 0.66f, 0.84f, 1f];
        int[] slices = [5, 7, 7, 6, 4];
        var pieces = new List<(Mesh, Mesh, Vector3)>();
        for (var b = 0; b < slices.Length; b++)
        {
            var offset = b % 2 == 0 ? 0f : 0.5f;
            for (var s = 0; s < slices[b]; s++)
            {
                var phi0 = (s + offset) / slices[b] * MathF.Tau;
                var phi1 = (s + 1 + offset) / slices[b] * MathF.Tau;
                pieces.Add(Tile(pieces.Count, bands[b], bands[b + 1], phi0, phi1));
            }
        }

        // Their hulls and mass properties are worked out with the art, not on the burst's frame.
        foreach (var (_, collider, _) in pieces)
        {
            MeshCollider3D.Prepare(collider);
        }

        return [.. pieces];
    }

    private static (Mesh, Mesh, Vector3) Tile(int index, float t0, float t1, float phi0, float phi1)
    {
        const int drawn = 5;
        const int colliding = 3;
        var center = Vector3.Zero;
        for (var i = 0; i < drawn; i++)
        {
            for (var j = 0; j < drawn; j++)
            {
                var (outer, _, inner, _) = TilePoint(t0, t1, phi0, phi1, i / (drawn - 1f), j / (drawn - 1f));
                center += outer + inner;
            }
        }

        center /= 2 * drawn * drawn;
        return (TileMesh("DragonEggPiece" + index, drawn, t0, t1, phi0, phi1, center),
                TileMesh("DragonEggPieceCollider" + index, colliding, t0, t1, phi0, phi1, center), center);
    }

    /// <summary>A point of a tile's outer face, its normal, the inner face's point under it and its texture place.</summary>
    private static (Vector3 Outer, Vector3 Normal, Vector3 Inner, Vector2 Uv) TilePoint(float t0, float t1, float phi0, float phi1, float u, float v)
    {
        var t = t0 + (t1 - t0) * u;
        var phi = phi0 + (phi1 - phi0) * v;
        var outer = EggPoint(t, phi);
        var normal = EggNormal(t, phi);
        return (outer, normal, outer - normal * ShellThickness, new Vector2(phi / MathF.Tau, EggV(t)));
    }

    private static Mesh TileMesh(string name, int n, float t0, float t1, float phi0, float phi1, Vector3 center)
    {
        var outer = new Vector3[n, n];
        var inner = new Vector3[n, n];
        var m = new MeshBuilder();
        var innerUv = new Vector2(0.5f, InnerV);
        int[,] o = new int[n, n], k = new int[n, n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var (po, normal, pi, uv) = TilePoint(t0, t1, phi0, phi1, i / (n - 1f), j / (n - 1f));
                outer[i, j] = po;
                inner[i, j] = pi;
                o[i, j] = m.AddVertex((po - center) * FragmentModelScale, normal, uv, Color.White);
                k[i, j] = m.AddVertex((pi - center) * FragmentModelScale, -normal, innerUv, Color.White);
            }
        }

        for (var i = 0; i < n - 1; i++)
        {
            for (var j = 0; j < n - 1; j++)
            {
                m.AddQuadFacingNormals(o[i, j], o[i + 1, j], o[i + 1, j + 1], o[i, j + 1]);
                m.AddQuadFacingNormals(k[i, j], k[i + 1, j], k[i + 1, j + 1], k[i, j + 1]);
            }
        }

        // The four broken edges: strips from the outer face to the inner one.
        for (var e = 0; e < n - 1; e++)
        {
            Rim(m, outer[0, e], outer[0, e + 1], inner[0, e + 1], inner[0, e], center);
            Rim(m, outer[n - 1, e], outer[n - 1, e + 1], inner[n - 1, e + 1], inner[n - 1, e], center);
            Rim(m, outer[e, 0], outer[e + 1, 0], inner[e + 1, 0], inner[e, 0], center);
            Rim(m, outer[e, n - 1], outer[e + 1, n - 1], inner[e + 1, n - 1], inner[e, n - 1], center);
        }

        return m.Build(name);
    }

    private static void Rim(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 center)
    {
        var mid = (a + b + c + d) * 0.25f;
        var across = Vector3.Cross(b - a, d - a);
        var n = across.LengthSquared() < 1e-14f ? Vector3.Normalize(mid - center) : Vector3.Normalize(across);
        if (Vector3.Dot(n, mid - center) < 0f)
        {
            n = -n;
        }

        var uv = new Vector2(0.5f, InnerV);
        var s = FragmentModelScale;
        m.AddQuadFacingNormals(m.AddVertex((a - center) * s, n, uv, Color.White), m.AddVertex((b - center) * s, n, uv, Color.White), m.AddVertex((c - center) * s, n, uv, Color.White), m.AddVertex((d - center) * s, n, uv, Color.White));
    }

    // The texture's last rows hold the shell's cream inside.
    private const int EggTextureWidth = 256;
    private const int EggTextureHeight = 136;
    private const int EggPatternHeight = 128;
    private static float InnerV => 1f - (EggPatternHeight + 4f) / EggTextureHeight;

    /// <summary>
    /// The texture row (v up from the picture's bottom) for a height on the egg: the top of the
    /// egg takes the pattern's first row and the bottom its last, so the outside never reaches the
    /// plain rows under the pattern that the inner faces use (they showed as a pale seam on top).
    /// </summary>
    private static float EggV(float t)
    {
        var low = 1f - (EggPatternHeight - 0.5f) / EggTextureHeight;
        var high = 1f - 0.5f / EggTextureHeight;
        return low + (high - low) * Math.Clamp(t, 0f, 1f);
    }

    private static Picture PaintEggTexture()
    {
        var p = Painter.New(EggTextureWidth, EggTextureHeight, "DragonEggShell");
        var top = Color.FromHex(0x8FF0C8);
        var bottom = Color.FromHex(0x3CC49A);
        for (var y = 0; y < EggTextureHeight; y++)
        {
            for (var x = 0; x < EggTextureWidth; x++)
            {
                p.Target.SetPixel(x, y, y >= EggPatternHeight ? Color.FromHex(0xFFF4DC) : Color.Lerp(top, bottom, y / (float)EggPatternHeight));
            }
        }

        // Scales: rows of soft arcs around the egg, and golden spots between them.
        for (var row = 1; row < 8; row++)
        {
            var y = row * 16f;
            for (var col = 0; col < 16; col++)
            {
                var x = col * 16f + (row % 2 == 0 ? 8f : 0f);
                p.Ring(new Vector2(x, y), 7f, 2.2f, Color.FromHex(0x2FA883).WithAlpha(0.55f));
            }
        }

        var spots = new Vector2[] { new(20, 40), new(70, 84), new(118, 30), new(160, 96), new(206, 52), new(240, 100), new(44, 110), new(96, 60), new(184, 18), new(140, 66) };
        foreach (var s in spots)
        {
            p.Circle(s, 7f, Color.FromHex(0xFFD45C));
            p.Circle(s + new Vector2(-2, -2), 2.5f, Color.FromHex(0xFFF3B8));
        }

        return p.Done();
    }

    /// <summary>A soft pink darkening toward the screen's corners, over the menu while it opens.</summary>
    internal static readonly Lazy<Picture> Vignette = new(PaintVignette);

    private static Picture PaintVignette()
    {
        const int w = 320;
        const int h = 180;
        var pic = new Picture(w, h, "MenuVignette");
        var tint = Color.FromHex(0xFFE3F0);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = (x + 0.5f) / w * 2f - 1f;
                var dy = (y + 0.5f) / h * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                var a = Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f);
                pic.SetPixel(x, y, tint.WithAlpha(a * a * 0.55f));
            }
        }

        pic.MarkChanged();
        return pic;
    }
}

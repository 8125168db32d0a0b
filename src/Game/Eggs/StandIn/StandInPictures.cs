using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Shell textures per toy, the dragon shells' normal maps, button icons and the stage meshes.</summary>
internal static class StandInPictures
{
    private const int ShellWidth = 256;
    private const int ShellHeight = 128;

    private static readonly Dictionary<(int Kind, int Index), Picture> Cache = [];
    private static readonly Lock CacheLock = new();

    /// <summary>A normal egg's shell: a pastel of its toy's colour with the toy's own pattern.</summary>
    public static Picture NormalShell(int i) => Cached(0, i, () =>
    {
        var (body, belly, accent) = StandInToys.Colors(false, i);
        var baseColor = Color.Lerp(body, Color.White, 0.25f);
        var pic = new Picture(ShellWidth, ShellHeight, $"NormalShell{i}");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                var u = x / (float)ShellWidth;
                var v = y / (float)ShellHeight;
                var c = baseColor;
                var band = MathF.Abs(v - 0.5f) < 0.06f + 0.03f * MathF.Sin(u * MathF.Tau * 8f);
                if (band)
                {
                    c = Color.Lerp(belly, Color.White, 0.2f);
                }
                else if (Pattern(i % 4, u, v))
                {
                    c = accent;
                }

                pic.SetPixel(x, y, c);
            }
        }

        pic.MarkChanged();
        return pic;
    });

    /// <summary>A dragon egg's shell: scales in the dragon's colours.</summary>
    public static Picture DragonShell(int i) => Cached(1, i, () =>
    {
        var (body, belly, accent) = StandInToys.Colors(true, i);
        var pic = new Picture(ShellWidth, ShellHeight, $"DragonShell{i}");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                var (h, rim) = Scale(x, y);
                var c = Color.Lerp(Color.Lerp(body, belly, 0.35f), body, h);
                if (rim)
                {
                    c = Color.Lerp(accent, body, 0.3f);
                }

                pic.SetPixel(x, y, c);
            }
        }

        pic.MarkChanged();
        return pic;
    });

    /// <summary>The normal map matching <see cref="DragonShell"/>: each scale bulges.</summary>
    public static Picture DragonNormalMap(int i) => Cached(2, 0, () =>
    {
        _ = i;
        var pic = new Picture(ShellWidth, ShellHeight, "DragonNormalMap");
        for (var y = 0; y < ShellHeight; y++)
        {
            for (var x = 0; x < ShellWidth; x++)
            {
                var dx = Scale(x + 1, y).Height - Scale(x - 1, y).Height;
                var dy = Scale(x, y + 1).Height - Scale(x, y - 1).Height;
                var n = Vector3.Normalize(new Vector3(-dx * 2f, -dy * 2f, 1f));
                pic.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        }

        pic.MarkChanged();
        return pic;
    });

    private static Picture Cached(int kind, int index, Func<Picture> make)
    {
        lock (CacheLock)
        {
            if (!Cache.TryGetValue((kind, index), out var p))
            {
                p = make();
                Cache[(kind, index)] = p;
            }

            return p;
        }
    }

    private static bool Pattern(int kind, float u, float v)
    {
        switch (kind)
        {
            case 0:
                {
                    // Polka dots, offset every other row.
                    var row = MathF.Floor(v * 6f);
                    var cu = (u * 12f + row * 0.5f) % 1f - 0.5f;
                    var cv = v * 6f % 1f - 0.5f;
                    return cu * cu + cv * cv * 0.25f < 0.06f;
                }

            case 1:
                // Zig-zag stripes.
                return (v * 8f + 0.25f * MathF.Abs(u * 24f % 2f - 1f)) % 1f < 0.3f;
            case 2:
                {
                    // Little stars.
                    var cu = (u * 10f % 1f - 0.5f) * 2f;
                    var cv = (v * 5f % 1f - 0.5f) * 2f;
                    var a = MathF.Atan2(cv, cu);
                    var r = MathF.Sqrt(cu * cu + cv * cv * 0.25f);
                    return r < 0.28f + 0.16f * MathF.Cos(5f * a);
                }

            default:
                {
                    // Hearts.
                    var cu = (u * 10f % 1f - 0.5f) * 2.6f;
                    var cv = -(v * 5f % 1f - 0.5f) * 1.3f;
                    var q = cu * cu + cv * cv - 0.5f;
                    return q * q * q - cu * cu * cv * cv * cv < 0f;
                }
        }
    }

    private static (float Height, bool Rim) Scale(int x, int y)
    {
        const float cell = 16f;
        var row = MathF.Floor(y / (cell * 0.6f));
        var fx = (x / cell + row * 0.5f) % 1f - 0.5f;
        var fy = y / (cell * 0.6f) % 1f;
        var d = MathF.Sqrt(fx * fx + fy * fy * 0.5f);
        return (Math.Clamp(1f - d * 1.6f, 0f, 1f), d > 0.5f && d < 0.56f);
    }

    // Icons: 128 × 128, white shapes on a coloured disc, outlined, readable without words.
    private static readonly Color Ink = Color.FromHex(0x3B2A4A);

    public static readonly Lazy<Picture> Home = new(() => Disc("Home", 0x7FC8FF, p =>
        p.Polygon([new Vector2(64, 26), new Vector2(100, 60), new Vector2(28, 60)], Color.White)
         .RoundRect(38, 56, 52, 42, 4, Color.White)
         .RoundRect(56, 72, 16, 26, 3, Color.FromHex(0xFF8FB0))));

    public static readonly Lazy<Picture> Back = new(() => Disc("Back", 0xFFB347, p =>
        p.Polygon([new Vector2(30, 64), new Vector2(64, 32), new Vector2(64, 50), new Vector2(98, 50), new Vector2(98, 78), new Vector2(64, 78), new Vector2(64, 96)], Color.White)));

    public static readonly Lazy<Picture> Next = new(() => Disc("Next", 0x5CD65C, p =>
        p.Polygon([new Vector2(98, 64), new Vector2(64, 32), new Vector2(64, 50), new Vector2(30, 50), new Vector2(30, 78), new Vector2(64, 78), new Vector2(64, 96)], Color.White)));

    public static readonly Lazy<Picture> Close = new(() => Disc("Close", 0xFF6F7F, p =>
        p.Line(new Vector2(42, 42), new Vector2(86, 86), 16, Color.White).Line(new Vector2(86, 42), new Vector2(42, 86), 16, Color.White)));

    public static readonly Lazy<Picture> WatchVideo = new(() => Disc("WatchVideo", 0x5CD65C, p =>
        p.RoundRect(24, 34, 80, 60, 10, Color.White).Polygon([new Vector2(54, 48), new Vector2(80, 64), new Vector2(54, 80)], Color.FromHex(0x5CD65C))));

    public static readonly Lazy<Picture> Lock = new(() =>
    {
        var p = Painter.New(128, 128, "Lock");
        p.Ring(new Vector2(64, 52), 22, 12, Ink).Ring(new Vector2(64, 52), 22, 7, Color.FromHex(0xFFE066));
        p.RoundRect(30, 54, 68, 54, 12, Ink).RoundRect(34, 58, 60, 46, 9, Color.FromHex(0xFFC93C));
        p.Circle(new Vector2(64, 78), 7, Ink).Line(new Vector2(64, 80), new Vector2(64, 94), 6, Ink);
        return p.Done();
    });

    public static readonly Lazy<Picture> MysteryEgg = new(() => MysteryOf("MysteryEgg", 0xFFB4D2, 0xFF6FA8));

    public static readonly Lazy<Picture> MysteryDragonEgg = new(() => MysteryOf("MysteryDragonEgg", 0xC9A8FF, 0x8F5BFF));

    public static readonly Lazy<Picture> Sparkle = new(() =>
    {
        var p = Painter.New(128, 128, "Sparkle");
        p.Star(new Vector2(64, 64), 60, 22, Color.FromHex(0xFFE066)).Star(new Vector2(64, 64), 44, 16, Color.FromHex(0xFFF6B0));
        return p.Done();
    });

    public static readonly Lazy<Picture> Frame = new(() =>
    {
        var p = Painter.New(160, 160, "LitFrame");
        p.Ring(new Vector2(80, 80), 72, 8, Color.FromHex(0xFFD23F));
        foreach (var c in new[] { new Vector2(22, 22), new Vector2(138, 22), new Vector2(22, 138), new Vector2(138, 138) })
        {
            p.Star(c, 16, 7, Color.FromHex(0xFFE066));
        }

        return p.Done();
    });

    private static Picture Disc(string name, uint color, Action<Painter> draw)
    {
        var p = Painter.New(128, 128, name);
        p.Circle(new Vector2(64, 66), 60, Ink.WithAlpha(0.35f));
        p.Circle(new Vector2(64, 62), 58, Color.White).Circle(new Vector2(64, 62), 52, Color.FromHex(color));
        draw(p);
        return p.Done();
    }

    private static Picture MysteryOf(string name, uint light, uint dark)
    {
        var p = Painter.New(160, 160, name);
        p.Egg(new Vector2(80, 84), 104, 132, Ink).Egg(new Vector2(80, 84), 96, 124, Color.FromHex(light));
        for (var i = 0; i < 5; i++)
        {
            p.Circle(new Vector2(52 + i * 14, 60 + (i % 2) * 46), 7, Color.FromHex(dark));
        }

        p.Ring(new Vector2(80, 72), 16, 9, Color.White);
        p.RoundRect(66, 70, 12, 12, 2, Color.FromHex(light));
        p.Line(new Vector2(80, 88), new Vector2(80, 96), 9, Color.White).Circle(new Vector2(80, 110), 5.5f, Color.White);
        return p.Done();
    }

    /// <summary>A soft round platform, 0.3 units thick, its top at y = 0.</summary>
    public static readonly Lazy<Mesh> Ground = new(() =>
    {
        var m = new ShapeMesh();
        var top = Color.FromHex(0x9BE28C);
        var side = Color.FromHex(0x6CC070);
        m.Grid(40, 1, (u, v) => new Vector3(MathF.Cos(u * MathF.Tau) * 4f * v, 0f, MathF.Sin(u * MathF.Tau) * 3f * v), (u, v) => Vector3.UnitY, top);
        m.Grid(40, 1, (u, v) => new Vector3(MathF.Cos(u * MathF.Tau) * 4f, -0.3f * v, MathF.Sin(u * MathF.Tau) * 3f), (u, v) => new Vector3(MathF.Cos(u * MathF.Tau), 0f, MathF.Sin(u * MathF.Tau)), side);
        return m.Build("Ground");
    });

    /// <summary>A sunburst of alternating rays in the x-y plane, facing -z.</summary>
    public static readonly Lazy<Mesh> Sunburst = new(() =>
    {
        var m = new ShapeMesh();
        const int rays = 16;
        for (var i = 0; i < rays; i++)
        {
            var a0 = i / (float)rays * MathF.Tau;
            var a1 = (i + 0.5f) / rays * MathF.Tau;
            var c = i % 2 == 0 ? Color.FromHex(0xFFF1B0) : Color.FromHex(0xFFD6E8);
            var o = m.AddVertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0.5f), c);
            var a = m.AddVertex(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * 9f, -Vector3.UnitZ, Vector2.Zero, c);
            var b = m.AddVertex(new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * 9f, -Vector3.UnitZ, Vector2.One, c);
            m.Triangle(o, a, b, -Vector3.UnitZ);
        }

        return m.Build("Sunburst");
    });
}

using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The egg scene's stage and list decorations: the meadow the egg stands on, the turning sunburst
/// behind it, the dragon collection's mystery egg, the sparkles of the list header and the frame
/// round an unlocked toy. Built once on first use; meshes and pictures are shared.
/// </summary>
public static class EggStageArt
{
    private const float GroundRadiusX = 4f;
    private const float GroundRadiusZ = 3f;
    private const float GroundThickness = 0.3f;
    private const int GroundSlices = 48;
    private const int SunRays = 16;
    private const float SunRadius = 9f;

    private const float ShadowRadiusX = 0.95f;
    private const float ShadowRadiusZ = 0.7f;

    private static readonly Color Grass = Color.FromHex(0x9BE28C);
    private static readonly Color ShadowCore = Color.FromHex(0x6FB86A);
    private static readonly Color GrassEdge = Color.FromHex(0x6CC070);
    private static readonly Color RayLight = Color.FromHex(0xFFF1B0);
    private static readonly Color RayPink = Color.FromHex(0xFFD6E8);

    /// <summary>A soft oval meadow, <see cref="GroundThickness"/> thick, its top at y = 0.</summary>
    public static Lazy<Mesh> Ground { get; } = new(BuildGround);

    /// <summary>A flat oval of darker grass, lying at y = 0, for the shadow under the hovering egg.</summary>
    public static Lazy<Mesh> Shadow { get; } = new(BuildShadow);

    /// <summary>Alternating rays in the x-y plane, facing −z (toward the camera).</summary>
    public static Lazy<Mesh> Sunburst { get; } = new(BuildSunburst);

    /// <summary>The dragon list's badge and locked look: a scaly purple egg with a question mark.</summary>
    public static Lazy<Picture> MysteryDragonEgg { get; } = new(() =>
    {
        var c = IconKit.Center;
        var p = Painter.New(IconKit.Size, IconKit.Size, "Icon Mystery Dragon Egg", Color.Clear);
        var egg = Sdf.Egg(c + new Vector2(0f, 4f), 124f, 160f);
        p.Sticker(egg, Color.FromHex(0x7C5CFF));
        // Rows of rounded scales, lighter toward the top.
        for (var row = 0; row < 6; row++)
        {
            var y = 42f + row * 22f;
            for (var k = -3; k <= 3; k++)
            {
                var x = c.X + k * 26f + (row % 2 == 0 ? 0f : 13f);
                p.Shape(Sdf.Intersect(egg, Sdf.Arc(new Vector2(x, y), 13f, 20f, 160f, 5f)), Color.FromHex(0xB8A4FF).WithAlpha(0.8f));
            }
        }

        p.Gloss(egg, c + new Vector2(-26f, -40f), new Vector2(18f, 30f), 0.45f);
        var question = Sdf.Union(
            Sdf.Arc(c + new Vector2(0f, -14f), 20f, 180f, 405f, 14f),
            Sdf.Segment(c + new Vector2(14f, 0f), c + new Vector2(0f, 14f), 14f),
            Sdf.Segment(c + new Vector2(0f, 14f), c + new Vector2(0f, 22f), 14f),
            Sdf.Circle(c + new Vector2(0f, 46f), 9f));
        p.Shape(Sdf.Grow(question, 5f), Color.FromHex(0x4A2FA8));
        p.Shape(question, Color.FromHex(0xFFE066));
        return p.Done();
    });

    /// <summary>A plump golden star for the list header and the reward card.</summary>
    public static Lazy<Picture> Sparkle { get; } = new(() =>
    {
        var c = IconKit.Center;
        var p = Painter.New(IconKit.Size, IconKit.Size, "Sparkle", Color.Clear);
        var star = Sdf.Star(c, 84f, 30f, 6f);
        p.Sticker(star, Icons.Yellow, 6f);
        p.Shape(Sdf.Star(c + new Vector2(0f, 2f), 62f, 22f, 4f), Color.FromHex(0xFFF3A8));
        p.Gloss(star, c + new Vector2(-8f, -26f), new Vector2(22f, 18f), 0.5f);
        return p.Done();
    });

    /// <summary>The golden frame with corner stars round an unlocked toy's tile.</summary>
    public static Lazy<Picture> LitFrame { get; } = new(() =>
    {
        const int size = 192;
        var c = new Vector2(size * 0.5f);
        var p = Painter.New(size, size, "Lit Frame", Color.Clear);
        var ring = Sdf.Subtract(Sdf.RoundRect(c, new Vector2(184f, 184f), 40f), Sdf.RoundRect(c, new Vector2(166f, 166f), 32f));
        p.Shape(ring, Icons.Yellow);
        foreach (var corner in new[] { new Vector2(22f, 22f), new Vector2(170f, 22f), new Vector2(22f, 170f), new Vector2(170f, 170f) })
        {
            var star = Sdf.Star(corner, 20f, 8f, 2f);
            p.Shape(Sdf.Grow(star, 3f), Color.White);
            p.Shape(star, Icons.Orange);
        }

        return p.Done();
    });

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Grass);
        var rim = b.VertexCount;
        for (var i = 0; i <= GroundSlices; i++)
        {
            var (x, z) = Oval(i);
            b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(0.5f + x / GroundRadiusX * 0.5f, 0.5f + z / GroundRadiusZ * 0.5f), Grass);
        }

        for (var i = 0; i < GroundSlices; i++)
        {
            b.AddTriangleFacingNormals(centre, rim + i, rim + i + 1);
        }

        var side = b.VertexCount;
        for (var i = 0; i <= GroundSlices; i++)
        {
            var (x, z) = Oval(i);
            var n = Vector3.Normalize(new Vector3(x / (GroundRadiusX * GroundRadiusX), 0f, z / (GroundRadiusZ * GroundRadiusZ)));
            var u = (float)i / GroundSlices;
            b.AddVertex(new Vector3(x, 0f, z), n, new Vector2(u, 1f), GrassEdge);
            b.AddVertex(new Vector3(x, -GroundThickness, z), n, new Vector2(u, 0f), GrassEdge);
        }

        for (var i = 0; i < GroundSlices; i++)
        {
            var a = side + i * 2;
            b.AddQuadFacingNormals(a, a + 1, a + 3, a + 2);
        }

        return b.Build("Ground");
    }

    private static (float X, float Z) Oval(int i)
    {
        var t = MathF.Tau * i / GroundSlices;
        return (MathF.Cos(t) * GroundRadiusX, MathF.Sin(t) * GroundRadiusZ);
    }

    private static Mesh BuildShadow()
    {
        // Rings from dark in the middle to the grass colour at the rim: a soft edge without blending.
        const int rings = 4;
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), ShadowCore);
        var previous = -1;
        for (var r = 1; r <= rings; r++)
        {
            var f = r / (float)rings;
            var colour = Color.Lerp(ShadowCore, Grass, f * f);
            var first = b.VertexCount;
            for (var i = 0; i <= GroundSlices; i++)
            {
                var t = MathF.Tau * i / GroundSlices;
                b.AddVertex(new Vector3(MathF.Cos(t) * ShadowRadiusX * f, 0f, MathF.Sin(t) * ShadowRadiusZ * f), Vector3.UnitY, new Vector2(0.5f, 0.5f), colour);
            }

            for (var i = 0; i < GroundSlices; i++)
            {
                if (previous < 0)
                {
                    b.AddTriangleFacingNormals(centre, first + i, first + i + 1);
                }
                else
                {
                    b.AddQuadFacingNormals(previous + i, first + i, first + i + 1, previous + i + 1);
                }
            }

            previous = first;
        }

        return b.Build("Shadow");
    }

    private static Mesh BuildSunburst()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < SunRays; i++)
        {
            var a0 = i / (float)SunRays * MathF.Tau;
            var a1 = (i + 0.5f) / SunRays * MathF.Tau;
            var colour = i % 2 == 0 ? RayLight : RayPink;
            var o = b.AddVertex(Vector3.Zero, -Vector3.UnitZ, new Vector2(0.5f, 0.5f), colour);
            var a = b.AddVertex(new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * SunRadius, -Vector3.UnitZ, Vector2.Zero, colour);
            var c = b.AddVertex(new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * SunRadius, -Vector3.UnitZ, Vector2.One, colour);
            b.AddTriangleFacingNormals(o, a, c);
        }

        return b.Build("Sunburst");
    }

    /// <summary>The toy list's sky: a soft gradient with scattered bubbles.</summary>
    public static readonly Lazy<Picture> ListBackground = new(() =>
    {
        var p = Painter.New(320, 180, "ToyListBackground");
        p.VerticalGradient(Color.FromHex(0xA8E6FF), Color.FromHex(0xFFF0F6));
        var rng = new SeededRandom(7);
        for (var i = 0; i < 26; i++)
        {
            p.Circle(new Vector2(rng.Range(0f, 320f), rng.Range(0f, 180f)), rng.Range(2f, 6f), Color.White.WithAlpha(0.55f));
        }

        return p.Done();
    });

    /// <summary>The loading logo's egg, shown by every scene while the next one is prepared.</summary>
    public static readonly Lazy<Picture> LoadingEgg = new(() =>
    {
        var p = Painter.New(256, 256, "LoadingEgg");
        p.Egg(new Vector2(128, 136), 150, 196, Color.FromHex(0xFFFFFF));
        p.Egg(new Vector2(128, 136), 134, 180, Color.FromHex(0xFFB4D2));
        p.Circle(new Vector2(98, 110), 14, Color.FromHex(0xFFE066));
        p.Circle(new Vector2(150, 160), 18, Color.FromHex(0x7FD8FF));
        p.Circle(new Vector2(122, 196), 11, Color.FromHex(0x9BE28C));
        p.Star(new Vector2(158, 96), 16, 7, Color.FromHex(0xFFFFFF));
        return p.Done();
    });
}

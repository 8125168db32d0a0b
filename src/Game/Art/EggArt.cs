using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The two eggs, built once on first use. Both share the shape and the way they break; the dragon egg's
/// shell is knobbly with scales.
/// </summary>
public static class EggArt
{
    private const float ShellThickness = 0.04f;
    private const float ChocolateInset = 0.055f;
    private const float ChocolateThickness = 0.05f;
    private const float CapsuleRadius = 0.4f;
    private const int ShellAround = 96;
    private const int ShellUp = 56;
    private const int ChocolateAround = 48;
    private const int ChocolateUp = 28;
    private const float CapsuleHeight = 0.9f;

    /// <summary>Shell inner faces and crack walls: the colour of a fresh shell's inside.</summary>
    public static readonly Color ShellInside = Color.FromHex(0xFFF6E6);
    public static readonly Color Chocolate = Color.FromHex(0x7A4A2A);
    public static readonly Color ChocolateInside = Color.FromHex(0x5E3820);
    public static readonly Color CapsuleTop = Color.FromHex(0xFF5FA8);
    public static readonly Color CapsuleBottom = Color.FromHex(0xFFD23F);
    public static readonly Color CapsuleRim = Color.FromHex(0xFFFFFF);

    private static readonly Lazy<EggModel> NormalEgg = new(() => Build("egg", scaly: false, seed: 3));
    private static readonly Lazy<EggModel> DragonEgg = new(() => Build("dragon egg", scaly: true, seed: 11));

    // Bottom cap, two bands and a top cap: 3 + 4 + 4 + 3 = 14 shell pieces, offset like bricks.
    private static readonly ShellCutter.Band[] ShellBands =
    [
        new(0.2f, 3, 0),
        new(0.45f, 4, 9),
        new(0.7f, 4, 22),
        new(1f, 3, 5),
    ];

    // The chocolate breaks into bigger chunks: 2 below, 3 above.
    private static readonly ShellCutter.Band[] ChocolateBands =
    [
        new(0.5f, 2, 4),
        new(1f, 3, 10),
    ];

    public static EggModel Normal => NormalEgg.Value;
    public static EggModel Dragon => DragonEgg.Value;

    /// <summary>An egg model by the egg kind (0 normal, 1 dragon).</summary>
    public static EggModel ForKind(int kind) => kind == ToyPalette.DragonKind ? Dragon : Normal;

    private static EggModel Build(string name, bool scaly, int seed)
    {
        var surface = new EggSurface(scaly);
        var shellCutter = new ShellCutter(surface, ShellBands, 0f, ShellThickness, ShellAround, ShellUp, seed);
        var (shell, shellCentres) = shellCutter.Cut(name + " shell", Color.White, ShellInside);
        var (chocolate, chocolateCentres) = new ShellCutter(surface, ChocolateBands, ChocolateInset, ChocolateThickness, ChocolateAround, ChocolateUp, seed + 1)
            .Cut(name + " chocolate", Chocolate, ChocolateInside);
        return new EggModel(name, shellCutter.Whole(name), shell, shellCentres, chocolate, chocolateCentres, BuildCapsule(name));
    }

    /// <summary>A pill-shaped capsule cut at its middle; each half is closed by a flat disc at the seam and wears a rim.</summary>
    private static Mesh[] BuildCapsule(string name)
    {
        var straight = CapsuleHeight * 0.5f - CapsuleRadius;
        var halves = new Mesh[2];
        for (var h = 0; h < 2; h++)
        {
            var up = h == 1 ? 1f : -1f;
            var b = new MeshBuilder();
            var flip = h == 1 ? Matrix4x4.Identity : Matrix4x4.CreateScale(1f, -1f, 1f);
            HalfCapsule(b, straight, flip, h == 1 ? CapsuleTop : CapsuleBottom);
            if (h == 0)
            {
                // A white rim just below the seam, where the halves click together.
                b.Torus(CapsuleRadius * 0.98f, 0.035f, Matrix4x4.CreateTranslation(0f, -0.04f, 0f), CapsuleRim, 40, 8);
            }

            // A soft highlight dot on each half so it reads as shiny candy plastic.
            b.Sphere(0.07f, Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(-0.2f, up * (straight + CapsuleRadius * 0.55f), -0.24f), Color.FromHex(0xFFFFFF), 12, 8);
            halves[h] = b.Build($"{name} capsule {(h == 1 ? "top" : "bottom")}");
        }

        return halves;
    }

    private static void HalfCapsule(MeshBuilder b, float straight, Matrix4x4 flip, Color color)
    {
        const int slices = 32;
        const int stacks = 8;
        var first = b.VertexCount;
        var row = slices + 1;
        // Outline from the seam up the straight part and over the dome to the pole.
        var outline = new List<(float R, float Y, Vector2 N)> { (CapsuleRadius, 0f, Vector2.UnitX) };
        for (var i = 0; i <= stacks; i++)
        {
            var a = MathF.PI / 2f * i / stacks;
            outline.Add((CapsuleRadius * MathF.Cos(a), straight + CapsuleRadius * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
        }

        var normalMatrix = MeshBuilder.NormalMatrix(flip);
        for (var k = 0; k < outline.Count; k++)
        {
            var (r, y, n) = outline[k];
            for (var j = 0; j <= slices; j++)
            {
                var t = 2f * MathF.PI * j / slices;
                var p = Vector3.Transform(new Vector3(r * MathF.Cos(t), y, r * MathF.Sin(t)), flip);
                var nn = Vector3.Normalize(Vector3.TransformNormal(new Vector3(n.X * MathF.Cos(t), n.Y, n.X * MathF.Sin(t)), normalMatrix));
                b.AddVertex(p, nn, new Vector2((float)j / slices, (float)k / (outline.Count - 1)), color);
            }
        }

        for (var k = 0; k + 1 < outline.Count; k++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = first + k * row + j;
                b.AddQuadFacingNormals(a, a + row, a + row + 1, a + 1);
            }
        }

        // The flat face at the seam, slightly paler, facing into the capsule.
        var seamNormal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY, normalMatrix));
        var seamColor = Color.Lerp(color, Color.White, 0.35f);
        var centre = b.AddVertex(Vector3.Zero, seamNormal, new Vector2(0.5f, 0.5f), seamColor);
        var ring = b.VertexCount;
        for (var j = 0; j <= slices; j++)
        {
            var t = 2f * MathF.PI * j / slices;
            b.AddVertex(new Vector3(CapsuleRadius * MathF.Cos(t), 0f, CapsuleRadius * MathF.Sin(t)), seamNormal, new Vector2(0.5f + 0.5f * MathF.Cos(t), 0.5f + 0.5f * MathF.Sin(t)), seamColor);
        }

        for (var j = 0; j < slices; j++)
        {
            b.AddTriangleFacingNormals(centre, ring + j, ring + j + 1);
        }
    }
}

/*
 * Builds the renderer benchmark's scene in code: `Build` makes the camera, meshes, sprites,
 * polygon, particles and UI, and returns the root objects for the caller to use. `Meshes` computes
 * the geometry and `Pictures` paints the textures, so no asset files are read here. Extra spheres
 * and sprites can be asked for to make the load heavier, placed by the engine's random generator.
 * `PlayButtonCentre` finds a button by its path in the finished scene, so it needs the scene to be
 * loaded in the engine first.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.RenderBench;

/// <summary>
/// A scene that uses every kind of thing the renderer draws: lit, textured, normal-mapped and
/// vertex-coloured meshes, sprites, outlined polygons, particles and UI with its looks.
/// </summary>
internal static class DemoScene
{
    public const string Name = "RendererDemo";

    /// <summary>
    /// Children hang from their parents, so the list holds root objects only. Zero for either count
    /// leaves out the extras and keeps the fixed objects.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(Engine engine, int extraMeshes, int extraSprites)
    {
        var roots = new List<SceneObject>();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0f, 2f, -10f), LocalEulerAngles = new Vector3(8f, 0f, 0f) };
        cam.Add(new Camera { FieldOfView = 55f });
        roots.Add(cam);

        var sphere = Meshes.Sphere(32, 48);
        var cube = Meshes.Cube();
        // The unit cube scaled to a slab 0.2 thick and centred at y = -1.1, so its top lies at y =
        // -1.
        roots.Add(MeshObject("Ground", cube, new Vector3(0f, -1.1f, 2f), new Vector3(14f, 0.2f, 10f), Color.FromHex(0x9BE28C), gloss: 0.05f));
        var egg = MeshObject("Egg", sphere, new Vector3(0f, 0.6f, 0f), new Vector3(1.5f, 1.9f, 1.5f), Color.White, gloss: 0.7f);
        // Textures can be set on the egg alone because `MeshObject` gives each object a new
        // material, even where the sphere mesh is shared.
        egg.Get<MeshView>()!.Material.MainTexture = Pictures.Stripes();
        egg.Get<MeshView>()!.Material.SetTexture("_BumpMap", Pictures.Dimples());
        egg.LocalEulerAngles = new Vector3(0f, 30f, 10f);
        roots.Add(egg);
        roots.Add(MeshObject("Red", sphere, new Vector3(-3.2f, 0f, 1f), new Vector3(1.6f), Color.FromHex(0xFF5A8A), gloss: 0.9f));
        var box = MeshObject("Box", Meshes.Cube(colored: true), new Vector3(3.2f, 0f, 1f), new Vector3(1.5f), Color.White, gloss: 0.3f);
        box.LocalEulerAngles = new Vector3(20f, 35f, 0f);
        roots.Add(box);
        var glow = MeshObject("Glow", sphere, new Vector3(1.6f, -0.6f, -2f), new Vector3(0.5f), Color.FromHex(0x202020), gloss: 0f);
        glow.Get<MeshView>()!.Material.Emission = Color.FromHex(0xFFD23F);
        roots.Add(glow);

        // Draws are taken in a fixed order: x, y, z for each extra mesh, then x, y for each extra
        // sprite. Changing `extraMeshes` therefore also moves the sprites, which matters when
        // comparing two pictures.
        var rng = engine.Random;
        for (var i = 0; i < extraMeshes; i++)
        {
            var pos = new Vector3(rng.Range(-7f, 7f), rng.Range(-0.8f, 4f), rng.Range(3f, 9f));
            roots.Add(MeshObject("Extra" + i, sphere, pos, new Vector3(0.5f), Color.FromHex(0x60A5FA), gloss: 0.5f));
        }

        var star = Pictures.Star();
        var s = new SceneObject("Star") { LocalPosition = new Vector3(-4.5f, 3.4f, 2f) };
        s.Add(new SpriteView { Sprite = star, Size = new Vector2(1.6f, 1.6f) });
        roots.Add(s);
        for (var i = 0; i < extraSprites; i++)
        {
            var o = new SceneObject("Sprite" + i) { LocalPosition = new Vector3(rng.Range(-7f, 7f), rng.Range(2.5f, 5f), 6f) };
            // The extra sprites all lie at z = 6 and may overlap, so each gets its own `Order`
            // instead of leaving them tied.
            o.Add(new SpriteView { Sprite = star, Size = new Vector2(0.6f, 0.6f), Tint = Color.FromHex(0xFFE066), Order = i });
            roots.Add(o);
        }

        var poly = new SceneObject("Pentagon") { LocalPosition = new Vector3(4.5f, 3.4f, 2f) };
        var pts = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Starts at the top and goes anticlockwise in steps of 72 degrees: point 0 is (0,
            // 0.9), point 1 about (-0.86, 0.28).
            var a = MathF.PI / 2f + i * MathF.Tau / 5f;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f;
        }

        poly.Add(new PolygonView { Points = pts, Fill = Color.FromHex(0x7FD8FF), Outline = Color.FromHex(0x3B2A4A), OutlineWidth = 0.08f });
        roots.Add(poly);

        var burst = new SceneObject("Confetti") { LocalPosition = new Vector3(0f, 2.6f, -0.5f) };
        burst.Add(new ParticleBurst { Count = 80, Life = 30f, Gravity = 0.4f, Speed = 2.2f, Size = 0.16f });
        roots.Add(burst);

        roots.Add(Ui());
        return roots;
    }

    private static SceneObject Ui()
    {
        // The names "Canvas" and "Play" form the path that `PlayButtonCentre` looks up; renaming
        // either breaks it.
        var canvas = new SceneObject("Canvas");
        canvas.Add(new Canvas());
        // Offsets point inwards from the anchor: (30, -30) from (0, 1) here, (-30, -30) from (1,
        // 1) for the icon.
        var panel = Box(canvas, "Panel", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(420f, 150f));
        panel.Add(new UiImage { Color = Color.FromHex(0xFFFFFF).WithAlpha(0.85f), CornerRadius = 28f });
        var text = Box(panel, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 130f));
        text.Add(new UiText { Text = "Wrapped text that runs over more than one line • ok", FontSize = 34f, Align = TextAlign.Left });

        var play = Box(canvas, "Play", new Vector2(0.5f, 0f), new Vector2(-180f, 40f), new Vector2(240f, 110f));
        play.Add(new UiImage { Color = Color.FromHex(0xFF7EB6), CornerRadius = 30f });
        play.Add(new UiButton());
        var playText = Box(play, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 110f));
        playText.Add(new UiText { Text = "Held", FontSize = 44f, Color = Color.White, Outline = true });

        // Shares the Play button's anchor, size and height. The centres are 360 apart and each
        // button is 240 wide, which leaves a gap of 120. `Interactable = false` brings the
        // disabled look into the scene beside the one that can be pressed.
        var off = Box(canvas, "Off", new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(240f, 110f));
        off.Add(new UiImage { Color = Color.FromHex(0x4ADE80), CornerRadius = 30f });
        off.Add(new UiButton { Interactable = false });
        var offText = Box(off, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 110f));
        offText.Add(new UiText { Text = "Disabled", FontSize = 40f, Color = Color.White });

        var icon = Box(canvas, "Icon", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(200f, 120f));
        icon.Add(new UiImage { Picture = Pictures.Star(), PreserveAspect = true });
        return canvas;
    }

    /// <summary>The centre of the "Play" button in view pixels, for pressing it.</summary>
    public static Vector2 PlayButtonCentre(Engine engine) =>
        engine.Find("Canvas/Play")!.Get<UiRect>()!.ScreenRect(engine.Screen).Center;

    /// <summary>
    /// The parent passed to the constructor puts the new object in the tree, so callers only add
    /// the looks to what is returned.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiRect().Place(anchor, position, size));
        return o;
    }

    /// <summary>
    /// Makes a root object with a material of its own, so later changes to one object's material do
    /// not reach another's.
    /// </summary>
    public static SceneObject MeshObject(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, float gloss)
    {
        var o = new SceneObject(name) { LocalPosition = position, LocalScale = scale };
        o.Add(new MeshView(mesh, new Material { Color = color, Gloss = gloss }));
        return o;
    }
}

/// <summary>Small meshes for the demo: a UV sphere of radius 0.5 and a unit cube.</summary>
internal static class Meshes
{
    /// <summary>
    /// Lays out (rings + 1) × (segments + 1) vertices from the bottom pole (v = 0) to the top (v =
    /// 1); 32 by 48 gives 33 × 49 = 1,617. Both counts must be at least 1, or the divisions are by
    /// zero.
    /// </summary>
    public static Mesh Sphere(int rings, int segments)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var v = r / (float)rings;
            var phi = v * MathF.PI;
            // The last column repeats the first one's positions with u = 1 instead of 0. Without
            // it the last strip of quads would run the texture backwards across the seam.
            for (var s = 0; s <= segments; s++)
            {
                var u = s / (float)segments;
                var theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(n * 0.5f);
                nrm.Add(n);
                uv.Add(new Vector2(u, v));
            }
        }

        var idx = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                // `a` is a vertex and `b` the one above it in the next ring; a row is segments + 1
                // long because of the repeated column. With 48 segments, r = 1 and s = 2 give a =
                // 51 and b = 100. The order a, b, a + 1 makes the cross product of the edges point
                // outwards, as in `Cube`. At each pole one triangle of each quad has no area.
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        return new Mesh("Sphere", [.. pos], [.. nrm], [.. uv], [.. idx]);
    }

    /// <summary>
    /// Each face has four vertices of its own, 24 in all with 36 indices, because corners shared
    /// between faces could not keep separate normals and colours. Without `colored` the mesh gets
    /// null for its colours.
    /// </summary>
    public static Mesh Cube(bool colored = false)
    {
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Color[] faceColors = [Color.FromHex(0xFF5A8A), Color.FromHex(0xFFD23F), Color.FromHex(0x4ADE80), Color.FromHex(0x60A5FA), Color.FromHex(0xC084FC), Color.FromHex(0xFB923C)];
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        for (var f = 0; f < 6; f++)
        {
            var n = normals[f];
            // Any axis not parallel to the normal will do; with a parallel one the cross product
            // would be zero and the face would collapse. So the top and bottom use X, the others
            // Y.
            var a = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t = Vector3.Cross(n, a);
            // t × b equals n, so corners taken in the order below wind the same way on every face.
            // For n = +X: t = +Z, b = -Y, and t × b = +X.
            var b = Vector3.Cross(n, t);
            var start = pos.Count;
            foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                pos.Add((n + t * x + b * y) * 0.5f);
                nrm.Add(n);
                uv.Add(new Vector2((x + 1f) / 2f, (y + 1f) / 2f));
                col.Add(faceColors[f]);
            }

            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        return new Mesh("Cube", [.. pos], [.. nrm], [.. uv], [.. idx], colored ? [.. col] : null);
    }
}

/// <summary>Pictures for the demo, painted pixel by pixel.</summary>
internal static class Pictures
{
    /// <summary>
    /// Bands 32 rows high alternate between pink and cream, starting with pink. Pink bands carry a
    /// white dot of radius 7 in the middle of each 32-pixel cell; `dot` is also worked out in cream
    /// rows but has no effect there.
    /// </summary>
    public static Picture Stripes()
    {
        var p = new Picture(256, 256, "Stripes");
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                var band = y / 32 % 2 == 0;
                var dot = (new Vector2(x % 32, y % 32) - new Vector2(16f)).Length() < 7f;
                p.SetPixel(x, y, band ? (dot ? Color.FromHex(0xFFFFFF) : Color.FromHex(0xFFB4D2)) : Color.FromHex(0xFFF2C6));
            }
        }

        return p;
    }

    /// <summary>A tangent-space normal map of round dimples.</summary>
    public static Picture Dimples()
    {
        var p = new Picture(128, 128, "Dimples");
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // Offset from the centre of a 16-pixel tile, scaled so that 1 is the dimple's rim;
                // the picture holds 8 × 8 tiles.
                var d = new Vector2(x % 16 - 8f, y % 16 - 8f) / 8f;
                // The normal leans towards the tile's centre, which reads as a hollow. Y has the
                // opposite sign to X because rows count downwards, as `Star` also takes them.
                // Outside the rim the normal is flat.
                var n = d.Length() < 1f ? Vector3.Normalize(new Vector3(-d.X * 0.6f, d.Y * 0.6f, 1f)) : Vector3.UnitZ;
                // Maps each component from -1..1 to 0..1, so flat becomes (0.5, 0.5, 1). At x =
                // 12, y = 8 in a tile, d = (0.5, 0) and the colour is about (0.36, 0.5, 0.98).
                p.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        }

        return p;
    }

    /// <summary>
    /// A five-pointed star on a clear ground, made by comparing each pixel's distance from the
    /// centre with a radius that depends on its angle.
    /// </summary>
    public static Picture Star()
    {
        var p = new Picture(128, 128, "Star");
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var d = new Vector2(x - 63.5f, 63.5f - y);
                var a = MathF.Atan2(d.Y, d.X) - MathF.PI / 2f;
                // Position within a fifth of a turn, folded so that k is 1 at a point and 0
                // halfway between two. The angle can be negative and `%` keeps the sign, hence the
                // + 1 and the second `% 1`.
                var k = MathF.Abs(((a / MathF.Tau * 5f % 1f) + 1f) % 1f - 0.5f) * 2f;
                // Straight up, k = 1 gives radius 60, which still fits the 128-pixel picture; 36
                // degrees to the side, k = 0 gives 26. Squaring k narrows the points.
                var r = 26f + 34f * k * k;
                var inside = d.Length() < r;
                p.SetPixel(x, y, inside ? Color.FromHex(0xFFD23F) : Color.Clear);
            }
        }

        return p;
    }
}

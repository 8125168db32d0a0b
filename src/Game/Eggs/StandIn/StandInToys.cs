/*
 * Describes each toy as one row of colours and part choices, then derives everything else from
 * that row: a 3D mesh, a scene template and a painted portrait. Meshes, portraits and the shared
 * animator graph sit in lazy fields, so each set is built whole on first use and reused
 * afterwards, while every template call makes new scene objects around the cached meshes. A toy is
 * known by its index in its table, and that index picks the matching template, portrait and
 * colours. Model and Portrait read the same row separately, so a new ear or snout kind needs a
 * case in both.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Our own toy figures built from rounded shapes: twelve little animals and six dragons, each a
/// template on layer 10 (shown facing the viewer at a base yaw of 180°) or 11 (base yaw −90°), with
/// four animation states stepped by "Next Animation", and a portrait for the list.
/// </summary>
internal static class StandInToys
{
    private enum Ears { None, Round, Long, Pointy, Tufts }

    private enum Snout { None, Beak, Round, Button }

    /// <summary>
    /// Colours are 0xRRGGBB values. Dragon adds the tail and back spikes, paints pointy ears in the
    /// accent colour and changes the portrait's backdrop; Wings is read separately, so a dragon
    /// without wings would also work.
    /// </summary>
    private sealed record Figure(string Name, uint Body, uint Belly, uint Accent, Ears Ears, Snout Snout, bool Dragon = false, bool Wings = false);

    /// <summary>
    /// Row order matters twice: it is the public index of a toy, and it decides the layer through
    /// the index rule in NormalMeshes. Moving a row changes both.
    /// </summary>
    private static readonly Figure[] NormalFigures =
    [
        new("Chick", 0xFFD84A, 0xFFF1A6, 0xFF8C2A, Ears.Tufts, Snout.Beak),
        new("Bunny", 0xF4F0FF, 0xFFC9DE, 0xFF8FB8, Ears.Long, Snout.Button),
        new("Bear", 0xB9804F, 0xE8C49A, 0x5A3520, Ears.Round, Snout.Round),
        new("Kitty", 0xFF9F5A, 0xFFE0C2, 0xE8553A, Ears.Pointy, Snout.Button),
        new("Frog", 0x6CD66A, 0xD7F7B0, 0x2E8B3D, Ears.None, Snout.None),
        new("Piglet", 0xFFB3C7, 0xFFD9E3, 0xE86D92, Ears.Pointy, Snout.Round),
        new("Penguin", 0x3B4A6B, 0xFFFFFF, 0xFF9A2E, Ears.None, Snout.Beak),
        new("Mouse", 0xB8B8C8, 0xF1E6F0, 0xFF8FB8, Ears.Round, Snout.Button),
        new("Panda", 0xFFFFFF, 0xF2F2F2, 0x2A2A33, Ears.Round, Snout.Round),
        new("Fox", 0xFF7A2E, 0xFFF3E6, 0x3A2A2A, Ears.Pointy, Snout.Round),
        new("Owl", 0x9A6FD8, 0xE9DBFF, 0xFFC93C, Ears.Tufts, Snout.Beak),
        new("Puppy", 0xE9C58F, 0xFFF1D8, 0x7A4A2A, Ears.Long, Snout.Round),
    ];

    private static readonly Figure[] DragonFigures =
    [
        new("Mint Dragon", 0x5FD6A8, 0xE2FFD0, 0xFFB347, Ears.Pointy, Snout.Round, true, true),
        new("Berry Dragon", 0xC86BE0, 0xFFD6F5, 0xFFE066, Ears.Pointy, Snout.Round, true, true),
        new("Sky Dragon", 0x5AA9FF, 0xD9F0FF, 0xFF7AA8, Ears.Pointy, Snout.Round, true, true),
        new("Sun Dragon", 0xFFB020, 0xFFF1B0, 0xE8553A, Ears.Pointy, Snout.Round, true, true),
        new("Rose Dragon", 0xFF7FA8, 0xFFE1EC, 0x8F5BFF, Ears.Pointy, Snout.Round, true, true),
        new("Leaf Dragon", 0x8BD64A, 0xF0FFD0, 0x2E8BC0, Ears.Pointy, Snout.Round, true, true),
    ];

    /// <summary>
    /// Every fourth toy goes on the side layer: indices 3, 7 and 11, which are Kitty, Mouse and
    /// Puppy. The rest go on the front layer.
    /// </summary>
    private static readonly Lazy<(Mesh Mesh, int Layer)[]> NormalMeshes = new(() => BuildAll(NormalFigures, i => i % 4 == 3 ? Eggs.ToyLayerSide : Eggs.ToyLayerFront));
    /// <summary>
    /// Dragons alternate, starting with the side layer: indices 0, 2 and 4 (Mint, Sky, Rose) are
    /// side, 1, 3 and 5 are front.
    /// </summary>
    private static readonly Lazy<(Mesh Mesh, int Layer)[]> DragonMeshes = new(() => BuildAll(DragonFigures, i => i % 2 == 0 ? Eggs.ToyLayerSide : Eggs.ToyLayerFront));
    /// <summary>
    /// Asking for a single portrait paints the full set of its table, so the first call costs more
    /// than later ones, which only index the array.
    /// </summary>
    private static readonly Lazy<Picture[]> NormalPictures = new(() => [.. NormalFigures.Select(Portrait)]);
    private static readonly Lazy<Picture[]> DragonPictures = new(() => [.. DragonFigures.Select(Portrait)]);
    private static readonly Lazy<AnimatorGraph> Graph = new(BuildGraph);

    public static int NormalCount => NormalFigures.Length;

    public static int DragonCount => DragonFigures.Length;

    public static SceneObject[] NormalTemplates() => Templates(NormalFigures, NormalMeshes.Value);

    public static SceneObject[] DragonTemplates() => Templates(DragonFigures, DragonMeshes.Value);

    public static Picture NormalPortrait(int i) => NormalPictures.Value[i];

    public static Picture DragonPortrait(int i) => DragonPictures.Value[i];

    /// <summary>Body, belly and accent colours of a toy, for its egg's pattern.</summary>
    public static (Color Body, Color Belly, Color Accent) Colors(bool dragon, int i)
    {
        // The index must lie within the chosen table, 0 to 11 for normal toys and 0 to 5 for
        // dragons; anything else throws.
        var f = (dragon ? DragonFigures : NormalFigures)[i];
        return (Color.FromHex(f.Body), Color.FromHex(f.Belly), Color.FromHex(f.Accent));
    }

    /// <summary>
    /// Both arrays must come from the same table, since figure i is paired with mesh i. The
    /// animator sits on the root and the mesh on a child, so the clips move the child and leave the
    /// root's own transform to whoever places the toy.
    /// </summary>
    private static SceneObject[] Templates(Figure[] figures, (Mesh Mesh, int Layer)[] meshes)
    {
        var templates = new SceneObject[figures.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            // The mesh was already turned to suit this layer, so layer and mesh have to stay
            // paired; a different layer here would leave the toy facing the wrong way at its base
            // yaw.
            var root = new SceneObject(figures[i].Name) { Layer = meshes[i].Layer };
            // The name "Body" is the one the animation tracks in BuildGraph target, so the two
            // must be changed together.
            var body = new SceneObject("Body", root) { Layer = meshes[i].Layer };
            body.Add(new MeshView(meshes[i].Mesh, new Material { Gloss = 0.45f }));
            root.Add(new Animator(Graph.Value));
            templates[i] = root;
        }

        return templates;
    }

    private static (Mesh, int)[] BuildAll(Figure[] figures, Func<int, int> layerOf)
    {
        var result = new (Mesh, int)[figures.Length];
        for (var i = 0; i < figures.Length; i++)
        {
            // The turn baked into the mesh cancels the layer's base yaw. Front: 180° here plus
            // 180° makes a full circle. Side: 90° here sends the face from -z to -x, and the base
            // yaw of −90° sends it back to -z.
            var layer = layerOf(i);
            var m = Model(figures[i]);
            // Built facing -z (the viewer); turned so the layer's base yaw brings it back to the viewer.
            m.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, layer == Eggs.ToyLayerFront ? MathF.PI : MathF.PI / 2f));
            result[i] = (m.Build(figures[i].Name), layer);
        }

        return result;
    }

    /// <summary>A figure about 1.2 units tall standing on y = 0, facing -z.</summary>
    private static ShapeMesh Model(Figure f)
    {
        var body = Color.FromHex(f.Body);
        var belly = Color.FromHex(f.Belly);
        var accent = Color.FromHex(f.Accent);
        var white = Color.White;
        var ink = Color.FromHex(0x26203A);
        var m = new ShapeMesh();
        m.Ellipsoid(new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.34f, 0.3f), body);
        // The belly reaches z = -0.14 - 0.18 = -0.32, just past the body's front at -0.3, so it
        // shows as a patch instead of being buried.
        m.Ellipsoid(new Vector3(0f, 0.32f, -0.14f), new Vector3(0.24f, 0.24f, 0.18f), belly);
        var head = new Vector3(0f, 0.84f, -0.02f);
        m.Ellipsoid(head, new Vector3(0.3f, 0.28f, 0.27f), body);
        // Paired parts are built once per side by mirroring x. Tilt angles are multiplied by the
        // side as well; without that, both arms or wings would lean the same way.
        foreach (var side in new[] { -1f, 1f })
        {
            m.Ellipsoid(new Vector3(side * 0.16f, 0.06f, -0.08f), new Vector3(0.11f, 0.07f, 0.14f), accent);
            m.Ellipsoid(new Vector3(side * 0.33f, 0.42f, -0.04f), new Vector3(0.08f, 0.16f, 0.08f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f));
            m.Sphere(head + new Vector3(side * 0.11f, 0.04f, -0.22f), 0.07f, white);
            // The pupil reaches 0.32 in front of the head's centre and the white only 0.29, which
            // keeps the pupil visible.
            m.Sphere(head + new Vector3(side * 0.11f, 0.04f, -0.28f), 0.04f, ink);
            m.Sphere(head + new Vector3(side * 0.19f, -0.07f, -0.2f), 0.045f, Color.FromHex(0xFF8FB0));
            switch (f.Ears)
            {
                case Ears.Round:
                    // The panda's dark ears are chosen by its name, here and again in Portrait, so
                    // renaming the row would turn them white.
                    m.Ellipsoid(head + new Vector3(side * 0.21f, 0.22f, 0f), new Vector3(0.1f, 0.1f, 0.05f), f.Name == "Panda" ? accent : body);
                    break;
                case Ears.Long:
                    m.Ellipsoid(head + new Vector3(side * 0.12f, 0.38f, 0.02f), new Vector3(0.07f, 0.22f, 0.05f), body, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.18f));
                    break;
                case Ears.Pointy:
                    m.Cone(head + new Vector3(side * 0.16f, 0.16f, 0.02f), new Vector3(side * 0.06f, 0.22f, 0f), 0.09f, f.Dragon ? accent : body);
                    break;
                case Ears.Tufts:
                    m.Cone(head + new Vector3(side * 0.1f, 0.22f, 0f), new Vector3(side * 0.05f, 0.14f, 0f), 0.05f, accent);
                    break;
            }

            if (f.Wings)
            {
                // Positive z is the toy's back, so the wings sit behind the body, with their outer
                // ends tilted up.
                m.Ellipsoid(new Vector3(side * 0.36f, 0.56f, 0.2f), new Vector3(0.3f, 0.2f, 0.04f), accent, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.45f));
            }
        }

        // Snout.None adds no geometry, which is how the frog gets a plain face; its portrait draws
        // a mouth line instead.
        switch (f.Snout)
        {
            case Snout.Beak:
                m.Cone(head + new Vector3(0f, -0.06f, -0.24f), new Vector3(0f, 0f, -0.14f), 0.07f, accent);
                break;
            case Snout.Round:
                m.Ellipsoid(head + new Vector3(0f, -0.08f, -0.23f), new Vector3(0.13f, 0.09f, 0.08f), belly);
                m.Sphere(head + new Vector3(0f, -0.04f, -0.3f), 0.035f, ink);
                break;
            case Snout.Button:
                m.Sphere(head + new Vector3(0f, -0.06f, -0.27f), 0.04f, accent);
                break;
        }

        if (f.Dragon)
        {
            m.Cone(new Vector3(0f, 0.25f, 0.22f), new Vector3(0f, 0.05f, 0.42f), 0.12f, body);
            for (var k = 0; k < 3; k++)
            {
                // The spikes run down the back: y is 1.1, 0.8, 0.5 while z moves out through 0.2,
                // 0.26, 0.32.
                m.Cone(new Vector3(0f, 1.1f - k * 0.3f, 0.2f + k * 0.06f), new Vector3(0f, 0.06f, 0.1f), 0.05f, accent);
            }
        }

        return m;
    }

    /// <summary>Idle, hop, wiggle and spin, each moving on to the next at "Next Animation".</summary>
    private static AnimatorGraph BuildGraph()
    {
        const string body = "Body";
        var idle = new AnimationClip("Idle", 1.6f, true,
        [
            new AnimationTrack(body, AnimatedProperty.Position, [Keyframe.At(0f, 0f, 0f), Keyframe.At(0.8f, 0f, 0.05f), Keyframe.At(1.6f, 0f, 0f)]),
            new AnimationTrack(body, AnimatedProperty.Scale, [Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.8f, 1.03f, 0.97f, 1.03f), Keyframe.At(1.6f, 1f, 1f, 1f)]),
        ]);
        // The body lands at 0.6 s and stays down until 0.7 s, a short rest between hops. It is
        // wide and low on the ground, narrow and tall at the peak.
        var hop = new AnimationClip("Hop", 0.7f, true,
        [
            new AnimationTrack(body, AnimatedProperty.Position, [Keyframe.At(0f, 0f, 0f), Keyframe.At(0.3f, 0f, 0.35f), Keyframe.At(0.6f, 0f, 0f), Keyframe.At(0.7f, 0f, 0f)]),
            new AnimationTrack(body, AnimatedProperty.Scale, [Keyframe.At(0f, 1.1f, 0.9f, 1.1f), Keyframe.At(0.3f, 0.95f, 1.08f, 0.95f), Keyframe.At(0.6f, 1.1f, 0.9f, 1.1f), Keyframe.At(0.7f, 1f, 1f, 1f)]),
        ]);
        var wiggle = new AnimationClip("Wiggle", 0.8f, true,
        [
            new AnimationTrack(body, AnimatedProperty.Rotation, [Keyframe.At(0f, 0f, 0f, 0f), Keyframe.At(0.2f, 0f, 0f, 14f), Keyframe.At(0.6f, 0f, 0f, -14f), Keyframe.At(0.8f, 0f, 0f, 0f)]),
        ]);
        // The turn keeps nearly the same speed, about 300° a second, and ends at 359°, one degree
        // short of the start, so a repeat shows no visible jump.
        var spin = new AnimationClip("Spin", 1.2f, true,
        [
            new AnimationTrack(body, AnimatedProperty.Rotation, [Keyframe.At(0f, 0f, 0f), Keyframe.At(0.4f, 0f, 120f), Keyframe.At(0.8f, 0f, 240f), Keyframe.At(1.2f, 0f, 359f)]),
            new AnimationTrack(body, AnimatedProperty.Position, [Keyframe.At(0f, 0f, 0f), Keyframe.At(0.6f, 0f, 0.15f), Keyframe.At(1.2f, 0f, 0f)]),
        ]);
        // These names must match the states created below, because transitions refer to states by
        // name.
        string[] order = ["Idle", "Hop", "Wiggle", "Spin"];
        var next = new Condition("Next Animation", ConditionKind.Trigger);
        var transitions = new AnimatorTransition[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            // The remainder closes the ring: for i = 3 it gives (3 + 1) % 4 = 0, so Spin leads
            // back to Idle and four triggers bring a toy round to where it began.
            transitions[i] = new AnimatorTransition(order[i], order[(i + 1) % order.Length], [next]);
        }

        return new AnimatorGraph(
            [new AnimatorState("Idle", idle), new AnimatorState("Hop", hop), new AnimatorState("Wiggle", wiggle), new AnimatorState("Spin", spin)],
            transitions, [], ["Next Animation"]);
    }

    /// <summary>
    /// Painted back to front, because later shapes cover earlier ones: backdrop, wings, body, ears,
    /// head, then face. Coordinates are pixels on a 160 by 160 canvas with y growing downward.
    /// </summary>
    private static Picture Portrait(Figure f)
    {
        var body = Color.FromHex(f.Body);
        var belly = Color.FromHex(f.Belly);
        var accent = Color.FromHex(f.Accent);
        var ink = Color.FromHex(0x26203A);
        var outline = Color.FromHex(0x3B2A4A);
        var p = Painter.New(160, 160, f.Name);
        p.Circle(new Vector2(80, 84), 74, Color.FromHex(f.Dragon ? 0xEBD9FFu : 0xFFF3C4u));
        if (f.Wings)
        {
            p.Ellipse(new Vector2(34, 96), new Vector2(30, 20), accent).Ellipse(new Vector2(126, 96), new Vector2(30, 20), accent);
        }

        // An outline is a larger shape in the outline colour under a smaller one in the fill
        // colour; 42 against 39 leaves a 3 pixel rim.
        p.Ellipse(new Vector2(80, 122), new Vector2(42, 34), outline).Ellipse(new Vector2(80, 122), new Vector2(39, 31), body);
        p.Ellipse(new Vector2(80, 128), new Vector2(24, 20), belly);
        foreach (var side in new[] { -1f, 1f })
        {
            // The ears come before the head so that the head circle hides their lower ends. Their
            // anchors are at x = 50 and x = 110.
            var ear = new Vector2(80 + side * 30, 34);
            switch (f.Ears)
            {
                case Ears.Round:
                    p.Circle(ear, 15, outline).Circle(ear, 12.5f, f.Name == "Panda" ? accent : body);
                    break;
                case Ears.Long:
                    p.Ellipse(ear + new Vector2(-side * 10, -12), new Vector2(11, 28), outline).Ellipse(ear + new Vector2(-side * 10, -12), new Vector2(8.5f, 25.5f), body);
                    break;
                case Ears.Pointy:
                case Ears.Tufts:
                    // The tip leans outward: on the right, the anchor (110, 34) gives a tip at
                    // (116, 8) above a base from x = 97 to 123.
                    var tip = ear + new Vector2(side * 6, -26);
                    p.Polygon([ear + new Vector2(-13, 10), tip, ear + new Vector2(13, 10)], f.Ears == Ears.Tufts || f.Dragon ? accent : body);
                    break;
            }
        }

        p.Circle(new Vector2(80, 66), 42, outline).Circle(new Vector2(80, 66), 39, body);
        foreach (var side in new[] { -1f, 1f })
        {
            p.Circle(new Vector2(80 + side * 15, 60), 10, Color.White).Circle(new Vector2(80 + side * 14, 61), 6, ink).Circle(new Vector2(80 + side * 12, 58), 2, Color.White);
            p.Circle(new Vector2(80 + side * 27, 78), 6, Color.FromHex(0xFF8FB0).WithAlpha(0.8f));
        }

        switch (f.Snout)
        {
            case Snout.Beak:
                p.Polygon([new Vector2(70, 76), new Vector2(90, 76), new Vector2(80, 90)], accent);
                break;
            case Snout.Round:
                p.Ellipse(new Vector2(80, 82), new Vector2(14, 10), belly).Circle(new Vector2(80, 78), 4, ink);
                break;
            case Snout.Button:
                p.Circle(new Vector2(80, 78), 5, accent);
                break;
            default:
                p.Line(new Vector2(68, 84), new Vector2(92, 84), 3, ink);
                break;
        }

        return p.Done();
    }
}

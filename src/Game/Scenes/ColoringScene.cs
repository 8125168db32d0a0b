using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds the "Coloring" scene: an orthographic camera over the painting area, the pictures as
/// templates (one region object per colourable area, with its fill and its hit outline, the ink
/// on top), the selection panel of picture buttons and the painting panel with palette and tools.
/// </summary>
public static class ColoringScene
{
    /// <summary>World units per sheet unit: a picture is 9.6 × 7.2 units, centred on the origin.</summary>
    public const float SheetToWorld = 0.01f;

    // Where the picture sits on the 1280 × 720 canvas: its height and the height of its centre.
    private const float PictureHeightOnScreen = 480f;
    private const float PictureCentreOnScreen = 452f;

    private const float ToolSize = 124f;
    private const float PaletteButton = 78f;
    private const float PaletteStep = 84f;
    private const float BarHeight = 112f;

    private const int Columns = 5;
    private static readonly Vector2 CardSize = new(226f, 178f);
    private static readonly Vector2 ThumbSize = new(200f, 150f);
    private static readonly Vector2 CardStep = new(240f, 206f);

    private static readonly Color Paper = Color.White;
    private static readonly Color Shadow = new(0.35f, 0.2f, 0.45f, 0.18f);
    private static readonly Vector2 ShadowOffset = new(0.1f, -0.14f);
    private static readonly Color BarColor = Color.White.WithAlpha(0.85f);

    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var pixelsPerUnit = PictureHeightOnScreen / (ColoringSketch.Height * SheetToWorld);
        var camera = SceneKit.MainCamera(new Vector3(0f, -(PictureCentreOnScreen - 360f) / pixelsPerUnit, -10f), Vector3.Zero);
        var cam = camera.Get<Camera>()!;
        cam.Orthographic = true;
        cam.OrthographicSize = 360f / pixelsPerUnit;
        cam.Background = Color.FromHex(0xFFE9F3);
        cam.BackgroundBottom = Color.FromHex(0xFFF6D6);

        var arts = ColoringPictures.All().ToArray();
        var templates = new SceneObject[arts.Length];
        for (var p = 0; p < arts.Length; p++)
        {
            templates[p] = PictureTemplate(arts[p]);
        }

        var controllerObject = new SceneObject("ManageColoring");
        var controller = controllerObject.Add(new ManageColoring
        {
            ListColoring = templates,
            ListArt = arts,
            PaletteColors = [.. ColoringIcons.Palette],
        });

        var canvas = UiKit.Canvas();
        controller.PanelSelection = SelectionPanel(canvas, controller, arts);
        controller.PanelColoring = PaintingPanel(canvas, controller);
        controller.PanelColoring.Active = false;
        controller.LoadLogo = SceneKit.LoadingLogo(canvas);

        var splash = Splash();
        controller.Splash = splash.Get<PaintSplash>()!;
        return [SceneKit.SoundPlayer(SoundSynth.Music.Bright), camera, controllerObject, splash, canvas];
    }

    /// <summary>A picture as a template: regions as children in order, paper behind them and the ink above.</summary>
    /// <remarks>
    /// Compiled optimised at once: its loops would otherwise be recompiled on the frame that first
    /// opens the book (6 ms), however early the code was compiled ahead.
    /// </remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static SceneObject PictureTemplate(ColoringArt art)
    {
        var root = new SceneObject(art.Name);
        var w = ColoringSketch.Width * SheetToWorld;
        var h = ColoringSketch.Height * SheetToWorld;
        root.Add(new PolygonView
        {
            Points = [new(-w / 2 + ShadowOffset.X, -h / 2 + ShadowOffset.Y), new(w / 2 + ShadowOffset.X, -h / 2 + ShadowOffset.Y), new(w / 2 + ShadowOffset.X, h / 2 + ShadowOffset.Y), new(-w / 2 + ShadowOffset.X, h / 2 + ShadowOffset.Y)],
            Fill = Shadow,
            OutlineWidth = 0f,
            Order = -2,
        });
        root.Add(new PolygonView
        {
            Points = [new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2)],
            Fill = Paper,
            OutlineWidth = 0f,
            Order = -1,
        });
        root.Add(new SpriteView { Sprite = art.LineArt, Size = new Vector2(w, h), Order = 10 });
        for (var r = 0; r < art.RegionCount; r++)
        {
            var region = new SceneObject("0", root);
            var points = ToWorld(art.Outlines[r]);
            region.Add(new PolygonView { Points = points, Triangles = art.Triangles[r], Fill = Paper, OutlineWidth = 0f });

            // The hit shape is the outline in convex parts, so a dent in the region is no part of it.
            foreach (var part in art.Parts[r])
            {
                region.Add(new PolygonCollider2D { Points = ToWorld(part) });
            }
        }

        return root;
    }

    /// <summary>A sheet point (y down) in the picture's local plane (y up, centred).</summary>
    public static Vector2 ToWorld(Vector2 sheet) =>
        new((sheet.X - ColoringSketch.Width * 0.5f) * SheetToWorld, (ColoringSketch.Height * 0.5f - sheet.Y) * SheetToWorld);

    private static Vector2[] ToWorld(Vector2[] sheet)
    {
        var points = new Vector2[sheet.Length];
        for (var i = 0; i < sheet.Length; i++)
        {
            points[i] = ToWorld(sheet[i]);
        }

        return points;
    }

    private static SceneObject SelectionPanel(SceneObject canvas, ManageColoring controller, ColoringArt[] arts)
    {
        var panel = UiKit.Panel(canvas, "PanelSelection", Color.White);
        panel.Get<UiImage>()!.Picture = ColoringIcons.SelectionBackground.Value;
        UiKit.Image(panel, "Crayons", ColoringIcons.Crayons.Value, UiKit.TopCenter, new Vector2(0f, -10f), new Vector2(400f, 150f)).Get<UiImage>()!.BlocksPresses = false;
        UiKit.Button(panel, "CloseColoring", Icons.Close.Value, UiKit.TopLeft, new Vector2(24f, -20f), new Vector2(112f, 112f), controller.CloseColoring);

        var rows = (arts.Length + Columns - 1) / Columns;
        var buttons = new SceneObject[arts.Length];
        for (var p = 0; p < arts.Length; p++)
        {
            var col = p % Columns;
            var row = p / Columns;
            var centre = new Vector2((col - (Columns - 1) * 0.5f) * CardStep.X, ((rows - 1) * 0.5f - row) * CardStep.Y - 30f);
            var card = UiKit.Image(panel, $"Card{p}", ColoringIcons.Card.Value, UiKit.Center, centre, CardSize);
            card.Get<UiImage>()!.PreserveAspect = false;
            card.Add(new UiPop());
            var button = UiKit.Button(card, $"Picture{p}", null, UiKit.Center, new Vector2(0f, 2f), ThumbSize, controller.SelectColoring, p, Paper);
            var art = arts[p];
            for (var r = 0; r < art.RegionCount; r++)
            {
                var box = art.ThumbBoxes[r];
                var region = new SceneObject($"Region{r}", button);
                region.Add(new UiRect
                {
                    AnchorMin = new Vector2(box.X, box.Y),
                    AnchorMax = new Vector2(box.XMax, box.YMax),
                    OffsetMin = Vector2.Zero,
                    OffsetMax = Vector2.Zero,
                });
                region.Add(new UiImage { Picture = art.ThumbAtlas, Area = art.ThumbAreas[r], Color = Paper, BlocksPresses = false });
            }

            var lines = UiKit.Image(card, "Lines", art.ThumbLines, UiKit.Center, new Vector2(0f, 2f), ThumbSize);
            var lineImage = lines.Get<UiImage>()!;
            lineImage.BlocksPresses = false;
            lineImage.PreserveAspect = false;
            buttons[p] = button;
        }

        controller.ButtonColoring = buttons;
        return panel;
    }

    private static SceneObject PaintingPanel(SceneObject canvas, ManageColoring controller)
    {
        var panel = UiKit.Panel(canvas, "PanelColoring");

        // Left: back to the pictures, then the two tools. Right: save, start over, keep.
        const float side = 34f + ToolSize * 0.5f;
        Tool(panel, "Return", Icons.Back.Value, UiKit.TopLeft, new Vector2(side, -side + 12f), controller.Return);
        controller.ToolPaint = Tool(panel, "OutilPaint", ColoringIcons.Brush.Value, new Vector2(0f, 0.5f), new Vector2(side, 60f), controller.OutilPaint);
        controller.ToolGomme = Tool(panel, "OutilGomme", ColoringIcons.Eraser.Value, new Vector2(0f, 0.5f), new Vector2(side, -84f), controller.OutilGomme);
        var save = Tool(panel, "Save", Icons.Ok.Value, UiKit.TopRight, new Vector2(-side, -side + 12f), controller.Save);
        controller.SavedPop = save.Add(new UiPop());
        Tool(panel, "ReColoring", ColoringIcons.StartOver.Value, new Vector2(1f, 0.5f), new Vector2(-side, 60f), controller.ReColoring);
        var keep = Tool(panel, "KeepPicture", ColoringIcons.Keep.Value, new Vector2(1f, 0.5f), new Vector2(-side, -84f), controller.KeepPicture);
        controller.KeptPop = keep.Add(new UiPop());

        // Beside the keep button: where the picture went (for the grown-up watching).
        controller.KeptNote = UiKit.Note(panel, "KeptNote", new Vector2(1f, 0.5f), new Vector2(-side * 2f - 12f, -84f), 420f);

        // Bottom: the palette, lifted above the banner at scene start.
        var bar = UiKit.Box(panel, "BottomBar", UiKit.BottomCenter, new Vector2(0f, 0f), new Vector2(PaletteStep * (ColoringIcons.Palette.Length - 1) + 40f, BarHeight));
        bar.Add(new UiImage { Color = BarColor, CornerRadius = 28f });
        controller.BottomBanner = bar.Get<UiRect>()!;
        var count = ColoringIcons.Palette.Length - 1;
        var list = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var x = (i - (count - 1) * 0.5f) * PaletteStep;
            var button = UiKit.Button(bar, $"Palette{i + 1}", ColoringIcons.PaintBlob(i + 1), UiKit.Center, new Vector2(x, 0f), new Vector2(PaletteButton, PaletteButton), controller.Palette, i + 1);
            list[i] = button;
        }

        controller.ListPalette = list;
        return panel;
    }

    /// <summary>A tool button centred on <paramref name="centre"/> from its anchor, so it grows about its middle.</summary>
    private static SceneObject Tool(SceneObject panel, string name, Picture icon, Vector2 anchor, Vector2 centre, Action onClick)
    {
        var o = UiKit.Button(panel, name, icon, anchor, centre, new Vector2(ToolSize, ToolSize), onClick);
        o.Get<UiRect>()!.Place(anchor, centre, new Vector2(ToolSize, ToolSize), new Vector2(0.5f, 0.5f));
        return o;
    }

    private static SceneObject Splash()
    {
        var o = new SceneObject("Splash");
        var ring = new Vector2[24];
        for (var i = 0; i < ring.Length; i++)
        {
            var a = i * MathF.Tau / ring.Length;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
        }

        var view = o.Add(new PolygonView { Points = ring, Fill = Color.Clear, Outline = Color.White, OutlineWidth = 0.08f, Order = 30, Enabled = false });
        var sparkles = new SceneObject("Sparkles", o) { Active = false };
        var burst = sparkles.Add(new ParticleBurst { Count = 22, Speed = 4f, Gravity = 5f, Life = 0.6f, Size = 0.17f });
        o.Add(new PaintSplash { Ring = view, Sparkles = burst });
        return o;
    }
}

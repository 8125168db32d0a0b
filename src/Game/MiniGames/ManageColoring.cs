using System.Globalization;
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The coloring book. The selection panel shows a button per picture in its saved colours;
/// choosing one puts the picture on screen, where each tap fills one region with the chosen
/// palette colour (or white with the eraser). A region's colour is its palette index, carried in
/// its object name while the picture is open and stored per picture and region under
/// "Coloring" + picture + region. Save stores and refreshes the picture's button, Return goes
/// back without storing, ReColoring clears, CloseColoring leaves for the egg scene.
/// </summary>
/// <remarks>
/// A stored index outside the palette (an older or hand-edited store) shows as blank and is kept
/// as stored until the child paints that region. "Keep my picture" saves what is on screen as a
/// PNG through the platform's picture writer.
/// </remarks>
public sealed class ManageColoring : Behaviour
{
    /// <summary>Scale of the selected palette button.</summary>
    public const float SelectedScale = 1.25f;

    /// <summary>Scale of the active tool's button (brush or eraser).</summary>
    public const float ActiveToolScale = 1.15f;

    /// <summary>The palette buttons; the one at position i stands for palette index i + 1.</summary>
    public SceneObject[] ListPalette = [];

    /// <summary>The pictures as templates: regions as children, region r is child r.</summary>
    public SceneObject[] ListColoring = [];

    /// <summary>The picture buttons; the children of button p are the images of picture p's regions, in order.</summary>
    public SceneObject[] ButtonColoring = [];

    /// <summary>The selection panel with the picture buttons.</summary>
    public SceneObject PanelSelection = null!;

    /// <summary>The painting panel, shown while a picture is open.</summary>
    public SceneObject PanelColoring = null!;

    /// <summary>The loading logo, shown when the book is left.</summary>
    public SceneObject LoadLogo = null!;

    private SceneObject? Coloring;
    private int ColorSelect;
    private int CadreSelection;
    private bool Gomme;
    private bool Paint;
    private bool IsDrag;

    /// <summary>The palette: index 0 is the white of a blank region, the paint colours follow.</summary>
    public Color[] PaletteColors = [];

    private RayHit2D Hit2D;
    private (Vector3 Origin, Vector3 Direction) Ray;

    /// <summary>The bottom bar (the palette), lifted above the banner at scene start.</summary>
    public UiRect BottomBanner = null!;

    /// <summary>The art of each picture, for "keep my picture" (element p draws picture p).</summary>
    public ColoringArt[] ListArt = [];

    /// <summary>The brush button, shown larger while the brush is the tool.</summary>
    public SceneObject ToolPaint = null!;

    /// <summary>The eraser button, shown larger while the eraser is the tool.</summary>
    public SceneObject ToolGomme = null!;

    /// <summary>The splash a filled region gets where the finger landed.</summary>
    public PaintSplash Splash = null!;

    /// <summary>Pops once when a save went through (on the save button).</summary>
    public UiPop SavedPop = null!;

    /// <summary>Pops once when a picture was kept (on the keep button), when the scene has one.</summary>
    public UiPop? KeptPop;

    /// <summary>Says that Save took the colours, where a kept picture went, or that it could not be kept, when the scene has one.</summary>
    public UiNote? KeptNote;

    /// <summary>The note's lines.</summary>
    public const string SavedText = "Saved in your coloring book";

    public const string KeptText = "Kept in your Pictures folder";

    public const string NotKeptText = "The picture could not be kept";

    private static readonly Color Eraser = new(1f, 1f, 1f, 1f);
    private string[] _indexNames = [];
    private bool _hit;
    private int _refreshedButton = -1;

    /// <summary>The store key of region <paramref name="region"/> of picture <paramref name="picture"/>: "Coloring27" for 2 and 7.</summary>
    public static string Key(int picture, int region) => StoreKeys.Coloring(picture, region);

    /// <summary>The palette index of the selected colour.</summary>
    public int SelectedColor => ColorSelect;

    /// <summary>The index of the open picture.</summary>
    public int OpenPicture => CadreSelection;

    /// <summary>The open picture, or null in the selection panel.</summary>
    public SceneObject? OpenColoring => Coloring is { IsDestroyed: false } c ? c : null;

    /// <summary>The eraser flag (the brush wins when both are set).</summary>
    public bool EraserActive => Gomme;

    /// <summary>The brush flag.</summary>
    public bool BrushActive => Paint;

    protected override void OnBegin()
    {
        _indexNames = new string[PaletteColors.Length];
        for (var i = 0; i < _indexNames.Length; i++)
        {
            _indexNames[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        var store = World.Preferences;
        for (var p = 0; p < ButtonColoring.Length; p++)
        {
            var button = ButtonColoring[p];
            for (var r = 0; r < button.ChildCount; r++)
            {
                button.GetChild(r).Get<UiImage>()!.Color = ColorOf(store.GetInt(Key(p, r)));
            }
        }

        BottomBanner.AnchoredPosition = new Vector2(0f, BannerLift());
        ShowTool();
    }

    protected override void OnFrame()
    {
        if (World.Input.PointerPressed)
        {
            IsDrag = true;
        }

        // The window's back key does what the screen's own way out does.
        if (World.Input.BackPressed && !LoadLogo.Active)
        {
            if (OpenColoring is not null)
            {
                Return();
            }
            else
            {
                CloseColoring();
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!IsDrag)
        {
            return;
        }

        var camera = World.MainCamera!;
        Ray = camera.ScreenPointToRay(World.Input.PointerPosition);
        _hit = World.Physics2D.Raycast(new Vector2(Ray.Origin.X, Ray.Origin.Y), new Vector2(Ray.Direction.X, Ray.Direction.Y), out Hit2D);
        if (Paint && _hit)
        {
            var region = Hit2D.Object;
            var view = region.Get<PolygonView>()!;
            var color = ColorOf(ColorSelect);
            if (view.Fill != color)
            {
                World.Vibration.Haptic();
                region.Name = NameOf(ColorSelect);
            }

            view.Fill = color;
            Splash.Play(Hit2D.Point, color);
        }
        else if (Gomme && _hit)
        {
            var region = Hit2D.Object;
            var view = region.Get<PolygonView>()!;
            if (view.Fill != Eraser)
            {
                World.Vibration.Haptic();
                region.Name = "0";
            }

            view.Fill = Eraser;
            Splash.Play(Hit2D.Point, Eraser);
        }

        IsDrag = false;
    }

    /// <summary>A palette button: brush on, that colour chosen and its button shown larger.</summary>
    public void Palette(int Length)
    {
        Paint = true;
        World.Vibration.Haptic();
        PlayClip(MainSound.MS?.ClickButton);
        ColorSelect = Length;
        for (var i = 0; i < ListPalette.Length; i++)
        {
            var s = i + 1 == Length ? SelectedScale : 1f;
            ListPalette[i].LocalScale = new Vector3(s, s, s);
        }

        ShowTool();
    }

    /// <summary>The eraser tool.</summary>
    public void OutilGomme()
    {
        Gomme = true;
        Paint = false;
        PlayClip(MainSound.MS?.ClickButton);
        ShowTool();
    }

    /// <summary>The brush tool: paints with the last chosen colour.</summary>
    public void OutilPaint()
    {
        Gomme = false;
        Paint = true;
        PlayClip(MainSound.MS?.ClickButton);
        ShowTool();
    }

    /// <summary>A picture button: opens picture <paramref name="Length"/> in its saved colours.</summary>
    public void SelectColoring(int Length)
    {
        PlayClip(MainSound.MS?.ClickButton);
        Coloring = World.Spawn(ListColoring[Length], Vector3.Zero, Quaternion.Identity);
        PanelColoring.Active = true;
        PanelSelection.Active = false;
        CadreSelection = Length;

        // The press that chose the picture is not a tap on it: where the button was, a region of
        // the new picture may now be, and a quick tap's click can come before the physics step.
        IsDrag = false;
        var store = World.Preferences;
        for (var r = 0; r < Coloring.ChildCount; r++)
        {
            var region = Coloring.GetChild(r);
            var v = store.GetInt(Key(Length, r));
            region.Get<PolygonView>()!.Fill = ColorOf(v);
            region.Name = NameOf(v);
        }
    }

    /// <summary>Stores every region's colour of the open picture and refreshes its button.</summary>
    public void Save()
    {
        PlayClip(MainSound.MS?.ClickButton);
        var store = World.Preferences;
        for (var r = 0; r < Coloring!.ChildCount; r++)
        {
            store.SetInt(Key(CadreSelection, r), IndexOf(Coloring.GetChild(r).Name));
        }

        var button = ButtonColoring[CadreSelection];
        for (var r = 0; r < button.ChildCount; r++)
        {
            button.GetChild(r).Get<UiImage>()!.Color = ColorOf(store.GetInt(Key(CadreSelection, r)));
        }

        // The button pops when the selection shows again, so the child sees it took the new colours.
        _refreshedButton = CadreSelection;
        SavedPop.Play();
        KeptNote?.Show(SavedText);
    }

    /// <summary>Clears the open picture to blank; nothing is stored until Save.</summary>
    public void ReColoring()
    {
        PlayClip(MainSound.MS?.ClickButton);
        var blank = ColorOf(0);
        for (var r = 0; r < Coloring!.ChildCount; r++)
        {
            var region = Coloring.GetChild(r);
            region.Get<PolygonView>()!.Fill = blank;
            region.Name = "0";
        }
    }

    /// <summary>Back to the selection; colours painted since the last Save are lost.</summary>
    public void Return()
    {
        PlayClip(MainSound.MS?.CloseButton);
        PanelSelection.Active = true;
        PanelColoring.Active = false;
        World.Destroy(Coloring!);
        if (_refreshedButton >= 0)
        {
            ButtonColoring[_refreshedButton].Parent?.Get<UiPop>()?.Play();
            _refreshedButton = -1;
        }
    }

    /// <summary>Leaves the coloring book for the egg scene, which opens on its toy list.</summary>
    public void CloseColoring()
    {
        ManageToys.OpenList = true;
        LoadLogo.Active = true;
        RunSequence(LoadLevel());
        PlayClip(MainSound.MS?.GoToScene);
    }

    /// <summary>
    /// Saves the open picture as it looks now (unsaved colours included) as a PNG in the player's
    /// pictures folder, and logs where it went or why it could not.
    /// </summary>
    public void KeepPicture()
    {
        PlayClip(MainSound.MS?.ClickButton);
        if (OpenColoring is not { } open || CadreSelection >= ListArt.Length)
        {
            return;
        }

        var art = ListArt[CadreSelection];
        var colors = new Color[open.ChildCount];
        for (var r = 0; r < colors.Length; r++)
        {
            colors[r] = open.GetChild(r).Get<PolygonView>()!.Fill;
        }

        var kept = World.Pictures.Keep(art.Render(colors, art.Name), "eggbloom-" + art.Name);
        World.Log.Write(kept.Saved
            ? $"Coloring: kept the {art.Name} picture as {kept.Path}"
            : $"Coloring: could not keep the {art.Name} picture: {kept.Error}");
        if (kept.Saved)
        {
            (KeptPop ?? SavedPop).Play();
        }

        KeptNote?.Show(kept.Saved ? KeptText : NotKeptText);
    }

    /// <summary>After 1 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(SceneNames.Eggs);
    }

    /// <summary>The colour of a palette index; an index outside the palette shows as blank.</summary>
    private Color ColorOf(int index) =>
        (uint)index < (uint)PaletteColors.Length ? PaletteColors[index] : PaletteColors[0];

    private string NameOf(int index) =>
        (uint)index < (uint)_indexNames.Length ? _indexNames[index] : index.ToString(CultureInfo.InvariantCulture);

    /// <summary>A region's name read back as its index; a name that is not a number counts as blank.</summary>
    private static int IndexOf(string name) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The banner's height in canvas units; 0 while there is no ad manager.</summary>
    private float BannerLift()
    {
        if (AdsManager.instance is not { } ads)
        {
            return 0f;
        }

        return ads.HeightBanner / (World.Screen.Height / ads.MainRect.Height);
    }

    /// <summary>Shows the tool in use larger: the brush wins when both flags are set.</summary>
    private void ShowTool()
    {
        var brush = Paint ? ActiveToolScale : 1f;
        var eraser = !Paint && Gomme ? ActiveToolScale : 1f;
        ToolPaint.LocalScale = new Vector3(brush, brush, 1f);
        ToolGomme.LocalScale = new Vector3(eraser, eraser, 1f);
    }

    private static void PlayClip(AudioClip? clip)
    {
        if (MainSound.MS is { } sound && clip is not null)
        {
            sound.Play(clip);
        }
    }
}

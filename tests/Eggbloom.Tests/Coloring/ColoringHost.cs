using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Coloring;

/// <summary>The coloring-book scene under the headless host, with the taps a child makes.</summary>
internal sealed class ColoringHost
{
    public const string Selection = "Canvas/PanelSelection";
    public const string Painting = "Canvas/PanelColoring";

    private ColoringHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public ManageColoring Book => Host.Engine.BehavioursOf<ManageColoring>().Single();

    public IPreferences Preferences => Host.Preferences;

    public int Haptics => Host.Engine.Vibration.HapticPulses.Count;

    public static ColoringHost Start(IPreferences? preferences = null)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = preferences ?? new MemoryPreferences() }, scene: SceneNames.Coloring);
        host.Step();
        return new ColoringHost(host);
    }

    /// <summary>Taps picture <paramref name="p"/>'s button and lets the click land.</summary>
    public ColoringHost Open(int p)
    {
        Host.TapUi($"{Selection}/Card{p}/Picture{p}");
        Host.Step();
        Assert.NotNull(Book.OpenColoring);
        return this;
    }

    public ColoringArt Art(int p) => ColoringPictures.Get(p);

    public SceneObject Picture => Book.OpenColoring ?? throw new InvalidOperationException("no picture is open");

    public SceneObject Region(int r) => Picture.GetChild(r);

    public Color Fill(int r) => Region(r).Get<PolygonView>()!.Fill;

    public SceneObject ButtonRegion(int p, int r) => Host.Require($"{Selection}/Card{p}/Picture{p}").GetChild(r);

    public Color ButtonFill(int p, int r) => ButtonRegion(p, r).Get<UiImage>()!.Color;

    public Color Palette(int index) => Book.PaletteColors[index];

    public void TapUi(string name) => Host.TapUi($"{Painting}/{name}");

    public void ChooseColor(int index) => TapUi($"BottomBar/Palette{index}");

    /// <summary>The screen point over a sheet point of the open picture.</summary>
    public Vector2 ScreenPoint(Vector2 sheet)
    {
        var world = ColoringScene.ToWorld(sheet);
        var s = Host.Engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps a sheet point and runs frames until a physics step has followed the press (capped).</summary>
    public void TapSheet(Vector2 sheet)
    {
        Host.Tap(ScreenPoint(sheet));
        Host.Step(3);
    }

    /// <summary>Taps the middle of region <paramref name="r"/> of the open picture.</summary>
    public void TapRegion(int r) => TapSheet(Art(Book.OpenPicture).Centres[r]);

    /// <summary>The region a hit test at a sheet point finds, or -1.</summary>
    public int HitAt(Vector2 sheet)
    {
        var world = ColoringScene.ToWorld(sheet);
        if (!Host.Engine.Physics2D.Raycast(world, Vector2.Zero, out var hit))
        {
            return -1;
        }

        for (var r = 0; r < Picture.ChildCount; r++)
        {
            if (Picture.GetChild(r) == hit.Object)
            {
                return r;
            }
        }

        return -2;
    }
}

/*
 * Mirrors the ad network's state onto one canvas, frame by frame. Build makes the whole object
 * tree once, with the banner and the full-screen ad hidden, and attaches the view to its root.
 * After that, OnAfterFrame advances the network, reads a single state and passes it to ShowBanner
 * and ShowFullScreen, which set visibility, texts and layout from it. Presses travel the other
 * way, into the network, and their effect shows when a later frame reads the state.
 */
using System.Globalization;
using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// Draws the simulated network's ads as ordinary UI on a persistent canvas above every scene: the
/// banner along the bottom edge, and the full-screen interstitial or rewarded video with its "Ad"
/// label, countdown and close button. It also drives the network's clock. Main thread only: each
/// frame it reads the network's state and applies it to its objects.
/// </summary>
internal sealed class AdOverlayView : Behaviour
{
    /// <summary>Canvases of the game sort below this one.</summary>
    public const int SortOrder = 1000;

    /// <summary>How much of the banner shows while a modal panel is up.</summary>
    public const float DimmedAlpha = 0.35f;

    private static readonly Color BadgeColor = Color.FromHex(0xFFD23F);
    private static readonly Color InkColor = Color.FromHex(0x3B2A4A);

    /// <summary>
    /// This and the fields below are filled in by Build, not by a constructor; a view created any
    /// other way would hit null in its first OnAfterFrame.
    /// </summary>
    private SimulatedAdNetwork _network = null!;
    private Canvas _canvas = null!;
    private SceneObject _banner = null!;
    private UiImage _bannerBack = null!;
    private UiButton _bannerButton = null!;
    private UiImage _bannerIcon = null!;
    private UiText _bannerTitle = null!;
    private UiText _bannerTagline = null!;
    private SceneObject _full = null!;
    private UiImage _card = null!;
    private SceneObject _picture = null!;
    private UiText _title = null!;
    private UiText _tagline = null!;
    private UiText _countdown = null!;
    private SceneObject _close = null!;

    public static SceneObject Build(SimulatedAdNetwork network)
    {
        var root = new SceneObject("AdOverlay");
        var view = new AdOverlayView { _network = network, _canvas = root.Add(new Canvas { SortOrder = SortOrder }) };

        // Anchored to the full width of the bottom edge but with no height yet: ShowBanner sets
        // that from the network's state.
        view._banner = Element(root, "Banner", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.UnitX, Pivot = new(0.5f, 0f) });
        view._banner.Active = false;
        view._bannerBack = view._banner.Add(new UiImage { Color = Color.White });
        view._bannerButton = view._banner.Add(new UiButton()).OnClick(view.PressBanner);
        // The icon, title and tagline start with empty rects because their places depend on the
        // banner's height, so ShowBanner lays them out.
        view._bannerIcon = Element(view._banner, "Icon", new UiRect()).Add(new UiImage { PreserveAspect = true });
        view._bannerTitle = Element(view._banner, "Title", new UiRect()).Add(new UiText { Align = TextAlign.Left, Color = Color.White, Outline = true });
        view._bannerTagline = Element(view._banner, "Tagline", new UiRect()).Add(new UiText { Align = TextAlign.Left, Color = InkColor });
        Badge(view._banner, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(64f, 36f), 26f);

        view._full = Element(root, "FullScreen", new UiRect().Stretch());
        view._full.Active = false;
        // Stretched over the whole screen and blocking presses, so a tap beside the card does not
        // reach what lies beneath.
        view._full.Add(new UiImage { Color = Color.FromHex(0x2B1D3A).WithAlpha(0.94f), BlocksPresses = true });
        var card = Element(view._full, "Card", new UiRect().Place(new(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(780f, 580f)));
        view._card = card.Add(new UiImage { CornerRadius = 36f });
        view._picture = Element(card, "Picture", new UiRect().Place(new(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(400f, 400f)));
        view._picture.Add(new UiImage { PreserveAspect = true, BlocksPresses = false });
        view._title = Element(card, "Title", new UiRect().Place(new(0.5f, 0f), new Vector2(0f, 70f), new Vector2(740f, 70f)))
            .Add(new UiText { FontSize = 54f, Color = Color.White, Outline = true });
        view._tagline = Element(card, "Tagline", new UiRect().Place(new(0.5f, 0f), new Vector2(0f, 24f), new Vector2(740f, 40f)))
            .Add(new UiText { FontSize = 30f, Color = InkColor });
        Badge(view._full, new Vector2(0f, 1f), new Vector2(28f, -28f), new Vector2(96f, 54f), 38f);
        view._countdown = Element(view._full, "Countdown", new UiRect().Place(new(1f, 1f), new Vector2(-132f, -28f), new Vector2(360f, 60f)))
            .Add(new UiText { FontSize = 34f, Color = Color.White, Align = TextAlign.Right });
        view._close = Element(view._full, "Close", new UiRect().Place(new(1f, 1f), new Vector2(-28f, -24f), new Vector2(88f, 88f)));
        // The radius is half of the 88-unit side, which turns the square into a disc.
        view._close.Add(new UiImage { Color = Color.White, CornerRadius = 44f });
        // The press only asks the network to close; the view hides nothing itself, and the ad goes
        // once the state has no full-screen ad.
        view._close.Add(new UiButton()).OnClick(() => network.TryClose());
        Element(view._close, "X", new UiRect().Stretch()).Add(new UiText { Text = "X", FontSize = 52f, Color = InkColor });

        // The view is added last, when all the fields its callbacks use have been set.
        root.Add(view);
        return root;
    }

    /// <summary>Where the close button is on the screen, in pixels.</summary>
    public Rect CloseButtonScreenRect(ScreenInfo screen) => _close.Get<UiRect>()!.ScreenRect(screen);

    /// <summary>
    /// The network is ticked from this object's frames, so losing it in a scene load would stop the
    /// ad clock as well as the drawing.
    /// </summary>
    protected internal override void OnCreated() => World.KeepAcrossLoads(Object);

    // A banner press leaves the game (the advertiser's page): a grown-up passes the gate first.
    private void PressBanner() => ParentalGate.Ask(World, _network.ClickBanner);

    /// <summary>
    /// Ticking comes before reading, so the frame shows the state the tick has just produced. The
    /// unscaled delta keeps countdowns running while game time is slowed or stopped.
    /// </summary>
    protected internal override void OnAfterFrame()
    {
        _network.Tick(World.Time.UnscaledDelta);
        var state = _network.ReadState();
        ShowBanner(state);
        ShowFullScreen(state);
    }

    private void ShowBanner(in OverlayState state)
    {
        _banner.Active = state.Banner is not null;
        if (state.Banner is not { } ad)
        {
            return;
        }

        // Under a prompt, the gate or a card of other games the banner steps back and takes no presses.
        var modal = ModalPanel.AnyUp(World);
        _bannerButton.Enabled = !modal;
        // Converts the banner's height from screen pixels to canvas units: 100 pixels on a
        // 2000-pixel-high screen with a reference height of 1000 give 50. The lower bound of 1
        // avoids dividing by zero when the screen reports no height.
        var h = state.BannerHeight * _canvas.ReferenceResolution.Y / Math.Max(1, World.Screen.Height);
        var rect = _banner.Get<UiRect>()!;
        rect.Alpha = modal ? DimmedAlpha : 1f;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = new Vector2(0f, h);
        _bannerBack.Color = ad.Background;
        _bannerIcon.Picture = ad.Picture;
        _bannerIcon.Object.Get<UiRect>()!.Place(new(0f, 0.5f), new Vector2(8f, 0f), new Vector2(h - 8f, h - 8f));
        _bannerTitle.Text = ad.Title;
        _bannerTitle.FontSize = h * 0.42f;
        // Title and tagline share the height without overlapping: at h = 100 the title spans 42 to
        // 98 from the bottom and the tagline 2 to 40. The 100 units on the right leave room for
        // the badge, 64 wide and set in by 16.
        _bannerTitle.Object.Get<UiRect>()!.Stretch(left: h + 12f, bottom: h * 0.42f, right: 100f, top: 2f);
        _bannerTagline.Text = ad.Tagline;
        _bannerTagline.FontSize = h * 0.3f;
        _bannerTagline.Object.Get<UiRect>()!.Stretch(left: h + 12f, bottom: 2f, right: 100f, top: h * 0.6f);
    }

    private void ShowFullScreen(in OverlayState state)
    {
        _full.Active = state.FullScreen is not null;
        if (state.FullScreen is not { } ad)
        {
            return;
        }

        _card.Color = ad.Background;
        _picture.Get<UiImage>()!.Picture = ad.Picture;
        _title.Text = ad.Title;
        _tagline.Text = ad.Tagline;
        _close.Active = state.CanClose;
        // Rounded up, so 4.2 s reads "5" and the count does not reach "0" while time remains.
        var seconds = ((int)MathF.Ceiling(state.SecondsToClose)).ToString(CultureInfo.InvariantCulture);
        // CanClose decides the wording, not the seconds: a closable video announces the reward, a
        // closable interstitial shows nothing, and otherwise the text counts down, as in "Reward
        // in 5" or "Close in 5".
        _countdown.Text = state.CanClose ? (state.IsVideo ? "Reward earned!" : "") : (state.IsVideo ? "Reward in " : "Close in ") + seconds;

        // A video gently bobs its picture, so it reads as playing.
        var bob = state.IsVideo ? 1f + 0.05f * MathF.Sin(state.Elapsed * 5f) : 1f;
        // Scales between 0.95 and 1.05, about once every 1.26 s. It is set for still ads too,
        // where 1 undoes the scale a video may have left.
        _picture.LocalScale = new Vector3(bob, bob, 1f);
    }

    private static SceneObject Element(SceneObject parent, string name, UiRect rect)
    {
        var o = new SceneObject(name, parent);
        o.Add(rect);
        return o;
    }

    private static void Badge(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var badge = Element(parent, "AdBadge", new UiRect().Place(anchor, position, size));
        // Lets presses through, so a tap on the banner's badge still counts as a tap on the
        // banner.
        badge.Add(new UiImage { Color = BadgeColor, CornerRadius = size.Y * 0.3f, BlocksPresses = false });
        Element(badge, "Label", new UiRect().Stretch()).Add(new UiText { Text = "Ad", FontSize = fontSize, Color = InkColor });
    }
}

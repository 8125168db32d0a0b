/*
 * Drives a headless game through KeyboardNavigation, which turns arrow and Enter keys into a
 * focused button and pointer input. Each frame first passes a mouse frame and the keys to Apply,
 * then gives the result to the engine, so a button is pressed just as a mouse would press it. The
 * tests follow the focus through the consent panel into the menu, look at the single pointer
 * frames that Enter makes, and check when the focus ring shows.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

/// <summary>The whole consent panel and then the menu, played from the keyboard alone.</summary>
public sealed class KeyboardNavigationTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The pointer rests at one spot in all these frames, because a moved mouse hides the ring.
    /// </summary>
    private static readonly InputFrame StillMouse = new() { PointerPosition = new Vector2(4f, 4f) };
    private static readonly NavKeys Nothing = default;
    private static readonly NavKeys Enter = new(false, false, false, false, true);

    private static NavKeys Arrow(FocusMove move) => new(move == FocusMove.Up, move == FocusMove.Down, move == FocusMove.Left, move == FocusMove.Right, false);

    /// <summary>
    /// The keys count as down in the first frame only and as up in the rest. Enter with two frames
    /// is therefore a full click: pressed in frame one, released in frame two.
    /// </summary>
    private static void Run(Engine engine, KeyboardNavigation keys, NavKeys pressed, int frames = 1)
    {
        engine.Frame(Dt, keys.Apply(StillMouse, pressed, engine));
        for (var i = 1; i < frames; i++)
        {
            engine.Frame(Dt, keys.Apply(StillMouse, Nothing, engine));
        }
    }

    [Fact]
    public void Arrows_and_Enter_get_through_the_consent_panel_without_a_mouse()
    {
        var host = EggbloomGame.Headless();
        host.Step();
        var engine = host.Engine;
        var keys = new KeyboardNavigation();
        var tick = host.Require("Canvas/GDPR/Card/Accept").Get<UiButton>()!;
        var ok = host.Require("Canvas/GDPR/Card/Ok").Get<UiButton>()!;

        // Only the panel's own buttons can take the focus; Ok is greyed until the tick.
        Assert.All(keys.Focus.FrontButtons(engine), b => Assert.StartsWith("Canvas/GDPR/", b.Object.Path, StringComparison.Ordinal));
        Assert.DoesNotContain(ok, keys.Focus.FrontButtons(engine));

        Run(engine, keys, Arrow(FocusMove.Left));
        // Presses Left up to four more times and stops as soon as the box has the focus, so the
        // test does not depend on where the focus starts.
        for (var i = 0; i < 4 && keys.Focus.Focused != tick; i++)
        {
            Run(engine, keys, Arrow(FocusMove.Left));
        }

        Assert.Same(tick, keys.Focus.Focused);
        Assert.True(keys.Focus.Shown);

        Run(engine, keys, Enter, frames: 2);
        Assert.True(ok.Interactable, "Enter on the tick box did not tick it");

        Run(engine, keys, Arrow(FocusMove.Right));
        for (var i = 0; i < 4 && keys.Focus.Focused != ok; i++)
        {
            Run(engine, keys, Arrow(FocusMove.Right));
        }

        Assert.Same(ok, keys.Focus.Focused);
        Run(engine, keys, Enter, frames: 2);
        Assert.Equal(1, host.Preferences.GetInt("GDPR"));
        Assert.False(host.Require("Canvas/GDPR").Active);

        // The panel is gone: by the next frame the focus has moved on to a button of the menu.
        Run(engine, keys, Nothing);
        var now = keys.Focus.Focused;
        Assert.NotNull(now);
        Assert.DoesNotContain("/GDPR/", now.Object.Path, StringComparison.Ordinal);
        Assert.Contains(now, keys.Focus.FrontButtons(engine));
    }

    [Fact]
    public void Enter_presses_and_releases_over_the_focused_button_and_the_mouse_hides_the_ring()
    {
        var preferences = new MemoryPreferences();
        // The same value the first test finds stored after Ok, so this run starts with the consent
        // already given.
        preferences.SetInt("GDPR", 1);
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = preferences });
        host.Step();
        var engine = host.Engine;
        var keys = new KeyboardNavigation();
        // Apply is called without engine.Frame from here on, so the pointer frames can be examined
        // while the game itself stays as it is.
        keys.Apply(StillMouse, Arrow(FocusMove.Up), engine);
        var focused = keys.Focus.Focused;
        Assert.NotNull(focused);
        var centre = UiFocus.CentreOf(focused, engine.Screen);

        var down = keys.Apply(StillMouse, Enter, engine);
        // No key is down now, and that change from the Enter frame before it is what yields the
        // release.
        var up = keys.Apply(StillMouse, Nothing, engine);
        Assert.True(down.PointerPressed && down.PointerHeld && !down.PointerReleased);
        Assert.True(up.PointerReleased && !up.PointerHeld && !up.PointerPressed);
        Assert.Equal(centre, down.PointerPosition);
        Assert.Equal(centre, up.PointerPosition);
        Assert.Same(focused, engine.HitTestUi(centre));

        Assert.True(keys.Focus.Shown);
        var after = keys.Apply(StillMouse with { PointerPosition = new Vector2(500f, 400f) }, Nothing, engine);
        Assert.False(keys.Focus.Shown);
        Assert.False(after.PointerPressed);
    }

    [Fact]
    public void In_a_flight_the_up_arrow_flies_and_shows_no_ring_until_the_pause_panel()
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("GDPR", 1);
        // Static, so a value left by another test would carry over; it is set before the host
        // loads the flight scene.
        ManageFlappyDragon.OpenMenu = false;
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = preferences }, SceneNames.FlyingDragon);
        host.Step();
        var engine = host.Engine;
        var keys = new KeyboardNavigation();

        Run(engine, keys, Arrow(FocusMove.Up), frames: 10);
        Assert.False(keys.Focus.Shown, "the ring showed during the flight");
        Assert.Null(keys.Focus.Focused);

        host.TapUi("Canvas/PanelGames/Pause");
        Run(engine, keys, Arrow(FocusMove.Up));
        Assert.True(keys.Focus.Shown);
        // With no focus the path is null and the assertion fails with its own message instead of a
        // null reference.
        Assert.StartsWith("Canvas/PanelPause/", keys.Focus.Focused?.Object.Path, StringComparison.Ordinal);
    }
}

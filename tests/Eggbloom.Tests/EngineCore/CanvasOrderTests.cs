/*
 * Finds out which canvas a press reaches when full-screen buttons overlap, by tapping one point
 * again and again and switching off the button that answered each time. FourCanvases builds the
 * scene and steps it once; the list it returns is filled later, by the click handlers, as the test
 * taps.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class CanvasOrderTests
{
    /// <summary>Full-screen buttons on four canvases; each click writes its canvas's name.</summary>
    private static (HeadlessHost Host, List<string> Clicks) FourCanvases(params (string Name, int Order)[] canvases)
    {
        var clicks = new List<string>();
        var host = TestWorld.Host(("A", _ => [.. canvases.Select(c =>
        {
            var root = new SceneObject(c.Name);
            root.Add(new Canvas { SortOrder = c.Order });
            var button = new SceneObject("Button", root);
            button.Add(new UiRect().Stretch());
            button.Add(new UiImage());
            button.Add(new UiButton()).OnClick(() => clicks.Add(c.Name));
            return root;
        })]));
        host.Step();
        return (host, clicks);
    }

    [Fact]
    public void A_press_reaches_the_canvas_drawn_on_top_among_equal_sort_orders()
    {
        // Drawn bottom to top: B0, C0, A1, D1 (equal orders keep scene order).
        var (host, clicks) = FourCanvases(("A1", 1), ("B0", 0), ("C0", 0), ("D1", 1));
        var point = new Vector2(640, 360);

        host.Tap(point);
        // With D1 out of the way the same tap must fall to A1, the other canvas of order 1, and so
        // on down, so the clicks list the drawing order from top to bottom.
        host.Require("D1/Button").Active = false;
        host.Tap(point);
        host.Require("A1/Button").Active = false;
        host.Tap(point);
        host.Require("C0/Button").Active = false;
        host.Tap(point);

        Assert.Equal(["D1", "A1", "C0", "B0"], clicks);
    }
}

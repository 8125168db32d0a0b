/*
 * Checks how UiFocus picks a button from arrow moves and how it reacts when a panel covers the
 * screen. Grid hosts the scene made by BuildGrid, and each test creates its own UiFocus, which
 * holds the focused button between calls. Move changes the focus in a direction, Refresh corrects
 * it after the scene has changed, and FrontButtons lists the candidates that can be reached.
 * Expected names follow from the distances between button centres.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class UiFocusTests
{
    /// <summary>
    /// A 3 × 3 grid of buttons named by row and column ("B00" top-left … "B22" bottom-right), and a
    /// hidden panel with its own two buttons over a shade that covers the whole screen.
    /// </summary>
    private static HeadlessHost Grid()
    {
        var host = TestWorld.Host(("Grid", BuildGrid));
        host.Step();
        return host;
    }

    private static IReadOnlyList<SceneObject> BuildGrid(Engine _)
    {
        var root = new SceneObject("Canvas");
        root.Add(new Canvas());
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var b = new SceneObject($"B{row}{col}", root);
                // Offsets are from the screen centre with y pointing up: B00 lies at (-300, 200),
                // B11 at (0, 0) and B22 at (300, -200).
                b.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2((col - 1) * 300f, (1 - row) * 200f), new Vector2(120f, 120f)));
                b.Add(new UiImage());
                b.Add(new UiButton());
            }
        }

        var panel = new SceneObject("Panel", root) { Active = false };
        panel.Add(new UiRect().Stretch());
        panel.Add(new UiImage { BlocksPresses = true });
        // The two buttons are at unequal distances from the centre, which leaves a single nearest
        // one in the distance checks.
        foreach (var (name, x) in new[] { ("Yes", -150f), ("No", 200f) })
        {
            var b = new SceneObject(name, panel);
            b.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(160f, 160f)));
            b.Add(new UiImage());
            b.Add(new UiButton());
        }

        return [root];
    }

    /// <summary>
    /// Gives null when nothing is focused, so a missing focus fails the comparison instead of
    /// throwing.
    /// </summary>
    private static string? NameOf(UiButton? b) => b?.Object.Name;

    [Theory]
    [InlineData(FocusMove.Up, "B01")]
    [InlineData(FocusMove.Down, "B21")]
    [InlineData(FocusMove.Left, "B10")]
    [InlineData(FocusMove.Right, "B12")]
    public void An_arrow_moves_the_focus_to_the_nearest_button_that_way(FocusMove move, string expected)
    {
        var host = Grid();
        var focus = new UiFocus();

        // With nothing focused, the first arrow picks the button nearest the middle.
        Assert.Equal("B11", NameOf(focus.Move(host.Engine, FocusMove.Left)));
        Assert.Equal(expected, NameOf(focus.Move(host.Engine, move)));
    }

    [Fact]
    public void At_the_edge_the_focus_stays_and_diagonal_neighbours_are_reached_in_two_steps()
    {
        var host = Grid();
        var focus = new UiFocus();
        // The first move only lands on B11, whatever its direction; the path starts from there.
        focus.Move(host.Engine, FocusMove.Up);
        string[] path =
        [
            NameOf(focus.Move(host.Engine, FocusMove.Up)) ?? "",
            NameOf(focus.Move(host.Engine, FocusMove.Up)) ?? "",
            NameOf(focus.Move(host.Engine, FocusMove.Right)) ?? "",
            NameOf(focus.Move(host.Engine, FocusMove.Right)) ?? "",
            NameOf(focus.Move(host.Engine, FocusMove.Down)) ?? "",
        ];
        Assert.Equal(["B01", "B01", "B02", "B02", "B12"], path);
    }

    [Fact]
    public void An_open_panel_owns_the_focus_and_buttons_under_its_shade_are_left_out()
    {
        var host = Grid();
        var focus = new UiFocus();
        Assert.Equal(9, focus.FrontButtons(host.Engine).Count);
        focus.Move(host.Engine, FocusMove.Down);
        focus.Move(host.Engine, FocusMove.Down);
        // The three moves go B11, B21, B20. B20 at (-300, -200) is 250 from Yes and about 539 from
        // No, which decides the later refresh.
        focus.Move(host.Engine, FocusMove.Left);
        Assert.Equal("B20", NameOf(focus.Focused));

        host.Require("Canvas/Panel").Active = true;
        Assert.Equal(["Yes", "No"], focus.FrontButtons(host.Engine).Select(b => b.Object.Name));

        // The focused button went under the panel: the focus moves to the panel's nearest button.
        Assert.Equal("Yes", NameOf(focus.Refresh(host.Engine)));
        Assert.Equal("No", NameOf(focus.Move(host.Engine, FocusMove.Right)));
        // The panel has nothing above No, and the grid buttons under the shade are not candidates,
        // so the focus stays.
        Assert.Equal("No", NameOf(focus.Move(host.Engine, FocusMove.Up)));

        host.Require("Canvas/Panel").Active = false;
        // No sits at (200, 0): B12 is 100 away and B11 is 200 away, so the focus returns to the
        // grid at B12.
        Assert.Equal("B12", NameOf(focus.Refresh(host.Engine)));
    }

    [Fact]
    public void A_button_that_cannot_be_pressed_is_skipped()
    {
        var host = Grid();
        // B12 would be the direct neighbour to the right of B11, so disabling it forces the search
        // to look further.
        host.Require("Canvas/B12").Get<UiButton>()!.Interactable = false;
        var focus = new UiFocus();
        focus.Move(host.Engine, FocusMove.Up);
        Assert.Equal("B11", NameOf(focus.Focused));

        // B02 and B22 are equally far from B11, so the check below accepts either one.
        Assert.DoesNotContain(focus.FrontButtons(host.Engine), b => b.Object.Name == "B12");

        // Right goes on past the greyed button to the nearest one up or down that column.
        Assert.Contains(NameOf(focus.Move(host.Engine, FocusMove.Right)), new[] { "B02", "B22" });
    }
}

/*
 * Looks at the menu after the egg has burst, checking that the Play button does not cover the
 * dragon and that the shell pieces disappear. The view test projects each mesh vertex of the
 * dragon to the screen, takes the enclosing rectangle and compares it with the button's. The
 * litter test keeps hold of the pieces and watches them before and after their stay and fade
 * times.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Menu;

/// <summary>The menu once its egg has hatched: the dragon in full view, the meadow tidy again.</summary>
public class MenuAfterHatchTests
{
    /// <summary>
    /// Seconds from the start to the burst when consent is already stored, as in both tests here.
    /// </summary>
    private const float BurstAt = 4f;

    /// <summary>
    /// Yields the object itself and then its descendants, depth first. Inactive objects are
    /// included, so callers must filter them.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (var i = 0; i < o.ChildCount; i++)
        {
            foreach (var d in Tree(o.GetChild(i)))
            {
                yield return d;
            }
        }
    }

    /// <summary>The screen rectangle that every drawn vertex of the object's tree lands in.</summary>
    private static Rect ScreenBounds(HeadlessHost host, SceneObject root)
    {
        var camera = host.Engine.MainCamera!;
        // Starting from inverted extremes lets the first vertex set both corners. If nothing is
        // drawn, min stays above max and the assertion below fails instead of returning a
        // meaningless rectangle.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in Tree(root).Where(o => o.ActiveInTree))
        {
            if (o.Get<MeshView>()?.Mesh is not { } mesh)
            {
                continue;
            }

            var toWorld = o.LocalToWorld;
            foreach (var p in mesh.Positions)
            {
                var s = camera.WorldToScreenPoint(Vector3.Transform(p, toWorld));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }

        Assert.True(min.X < max.X, "the dragon draws nothing");
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with a ending at
    /// 10 and b starting at 10, the test 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(720)]
    [InlineData(1080)]
    public void After_the_hatch_the_play_button_leaves_the_whole_dragon_in_view(int screenHeight)
    {
        // With the banner up, as a player sees it: the bar with Play is lifted above it.
        var host = MenuFixture.Start(screenHeight: screenHeight, beforeFirstFrame: h => HouseAds.Install(h.Engine, "fill"));
        host.Seconds(BurstAt + 1.5f);
        var menu = host.Menu();
        // Checked first because a bar that was not lifted would leave Play lower down, and the
        // overlap check could then pass for the wrong reason.
        Assert.True(menu.BottomBanner.AnchoredPosition.Y >= SmartBanner.HeightInViewUnits - 0.01f, "the bar is lifted above the banner");
        Assert.True(menu.Dragon.ActiveInTree);

        var dragon = ScreenBounds(host, menu.Dragon);
        var play = host.Require(MenuFixture.Play).Get<UiRect>()!.ScreenRect(host.Engine.Screen);

        Assert.False(Overlap(dragon, play), $"Play {play} covers part of the dragon {dragon}");
        Assert.True(dragon.X >= 0 && dragon.XMax <= host.Engine.Screen.Width && dragon.YMax <= host.Engine.Screen.Height, "the dragon is inside the view");
    }

    [Fact]
    public void The_shell_litter_stays_a_moment_then_shrinks_away()
    {
        var host = MenuFixture.Start();
        host.Seconds(BurstAt + 1f);
        var egg = host.Menu().EggsDragon!;
        var pieces = Enumerable.Range(1, egg.ChildCount - 1).Select(egg.GetChild).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.True(p.ActiveInTree && p.LocalScale.X > 1f, "the burst throws the pieces out"));

        // Together with the second already waited after the burst, this leaves about a second to
        // spare once the stay and the fade are over.
        host.Seconds(ShellLitter.StaySeconds + ShellLitter.FadeSeconds);

        Assert.All(pieces, p => Assert.False(p.ActiveInTree, $"{p.Name} still lies on the meadow"));
        Assert.True(host.Menu().Dragon.ActiveInTree);
    }
}

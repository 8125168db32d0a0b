/*
 * Starts the egg scene from in-memory preferences that already hold some unlocked toys, then
 * checks what the toy list makes of them. Unlocked writes the save before the host starts, because
 * the list is open from the first frame. Some tests count lit stars; the others tap a row's badge
 * and read back which toy was chosen and which panels are up. Both rows pick their lowest locked
 * toy, while a complete row gives only an animation.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EggOpening;

/// <summary>The stars and the big category eggs of the toy list mean something to a child.</summary>
public class ToyListHeaderTests
{
    private static MemoryPreferences Unlocked(int normal, int dragon)
    {
        var prefs = new MemoryPreferences();
        for (var n = 0; n < normal; n++)
        {
            prefs.SetInt(StoreKeys.NormalToy(n), 1);
        }

        for (var n = 0; n < dragon; n++)
        {
            prefs.SetInt(StoreKeys.DragonToy(n), 1);
        }

        return prefs;
    }

    /// <summary>
    /// A star counts as lit only when its tint equals white exactly, so a dimmed or half-faded star
    /// counts as unlit.
    /// </summary>
    private static int LitStars(EggHost h) =>
        Enumerable.Range(0, 5).Count(i => h.Host.Require($"Canvas/ListToys/Sparkle{i}").Get<UiImage>()!.Color == Color.White);

    /// <summary>
    /// The rows fit a share of 18 toys over five stars, rounded down: 12 gives 3.33 and lights 3,
    /// 17 gives 4.72 and lights 4. A single toy would give 0.28, yet it must still light one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(12, 0, 3)]
    [InlineData(12, 5, 4)]
    [InlineData(12, 6, 5)]
    public void The_stars_fill_as_the_collection_grows(int normal, int dragon, int lit)
    {
        var h = EggHost.Start(Unlocked(normal, dragon), openList: true);

        Assert.Equal(lit, LitStars(h));
    }

    [Fact]
    public void A_star_lights_when_a_new_toy_joins_and_the_list_opens_again()
    {
        var prefs = Unlocked(0, 0);
        var h = EggHost.Start(prefs, openList: true);
        Assert.Equal(0, LitStars(h));

        prefs.SetInt(PrefKeys.Indexed("NormalToys", 4), 1);
        // The list is hidden for one step and shown again, since the stars are expected to follow
        // the save on reopening.
        h.Toys.ListToys.Active = false;
        h.Host.Step();
        h.Toys.ListToys.Active = true;
        h.Host.Step();

        Assert.Equal(1, LitStars(h));
    }

    /// <summary>
    /// With toys 0, 1 and 2 unlocked the lowest locked index is 3; with none unlocked it is 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    public void The_normal_rows_egg_prepares_the_lowest_locked_toy_as_its_button_would(int unlockedBelow, int expected)
    {
        var h = EggHost.Start(Unlocked(unlockedBelow, 0), openList: true);

        h.Host.TapUi("Canvas/ListToys/Normal/Badge");

        Assert.Equal(expected, h.Preferences.GetInt("ToysNormal"));
        Assert.Equal(0, ManageToys.LengthEggsControlle);
        Assert.True(h.Toys.NormalEggs.Active);
        Assert.False(h.Toys.ListToys.Active);
        Assert.True(h.Toys.LogoLoad.Active, "the egg comes behind the loading logo, as from the toy's own button");
    }

    [Fact]
    public void The_dragon_rows_egg_offers_the_video_for_the_lowest_locked_dragon()
    {
        var h = EggHost.Start(Unlocked(0, 2), openList: true);

        h.Host.TapUi("Canvas/ListToys/Dragon/Badge");

        Assert.True(h.Toys.PanelAds.Active);
        Assert.Equal(2, h.Preferences.GetInt("ToysDragon"));
        // The panel must show the very picture object that dragon button 2 carries, not merely an
        // equal one.
        Assert.Same(h.Toys.DragonButton[2].GetChild(0).Get<UiImage>()!.Picture, h.Toys.PanelAds.GetChild(0).GetChild(1).Get<UiImage>()!.Picture);
    }

    [Fact]
    public void With_the_whole_row_unlocked_the_egg_hops_and_changes_nothing()
    {
        var h = EggHost.Start(Unlocked(12, 0), openList: true);
        var badge = h.Host.Require("Canvas/ListToys/Normal/Badge");

        h.Host.TapUi("Canvas/ListToys/Normal/Badge");
        h.Host.Step(5);

        Assert.True(badge.LocalScale.X > 1.01f, "the egg answers the tap with a hop");
        Assert.True(h.Toys.ListToys.Active);
        Assert.False(h.Toys.NormalEggs.Active);
        h.Host.StepSeconds(0.5f);
        Assert.Equal(1f, badge.LocalScale.X, 3);
    }
}

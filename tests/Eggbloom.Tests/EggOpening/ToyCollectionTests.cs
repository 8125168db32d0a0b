/*
 * Checks the toy list and everything reached from it: choosing an egg, the rewarded-video panel,
 * the viewer, the Next button, and the ways back and home. Each test starts the scene with
 * prepared preferences and start flags, taps buttons by their scene path or calls NextLevel, then
 * steps time past the logo or a reload. What must outlive a reload sits in the preferences or in
 * static members such as ManageToys.NextSkins, LengthEggsControlle and Eggs.ShowAds. The objects
 * of the scene do not outlive it, so h.Toys and h.Eggs are read again after each reload. An
 * unlocked toy is a key such as NormalToys2 holding 1, while ToysNormal and ToysDragon hold the
 * index last chosen.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;
using Eggbloom.Tests.Menu;

namespace Eggbloom.Tests.EggOpening;

/// <summary>The toy list, the choices, the rewarded-video panel, the viewer and the ways out.</summary>
public sealed class ToyCollectionTests
{
    /// <summary>
    /// Builds preferences in which each given key holds 1, the value that marks a toy as unlocked.
    /// No keys are checked, so a test can also pass a misspelt one on purpose.
    /// </summary>
    private static MemoryPreferences Unlocked(params string[] keys)
    {
        var prefs = new MemoryPreferences();
        foreach (var k in keys)
        {
            prefs.SetInt(k, 1);
        }

        return prefs;
    }

    /// <summary>
    /// A button carries both looks as children: those tagged Toys are active when it is unlocked,
    /// the others when it is locked. Comparing each child with its tag also catches a button that
    /// shows both at once.
    /// </summary>
    private static bool ShowsUnlocked(SceneObject button) =>
        button.Children.All(c => c.Active == (c.Tag == "Toys"));

    /// <summary>
    /// Asks for a child tagged Toys as well; without that, a button lacking its toy picture would
    /// pass as locked.
    /// </summary>
    private static bool ShowsLocked(SceneObject button) =>
        button.Children.Any(c => c.Tag == "Toys") && button.Children.All(c => c.Active == (c.Tag != "Toys"));

    [Fact]
    public void A_run_started_in_the_egg_scene_opens_on_the_toy_list_as_from_the_menu()
    {
        // Goes straight into the egg scene without EggHost, so no start flag is set by the test
        // and the scene must open the list by itself.
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() }, SceneNames.Eggs);
        host.Step();
        var toys = host.Engine.BehavioursOf<ManageToys>().Single();
        Assert.True(toys.ListToys.ActiveInTree, "the toy list is not showing");
        Assert.False(toys.NormalEggs.Active);
        Assert.False(toys.DragonEggs.Active);
    }

    [Fact]
    public void On_a_fresh_install_the_list_opens_with_every_button_locked()
    {
        var h = EggHost.Start(openList: true);
        var toys = h.Toys;
        Assert.True(toys.ListToys.Active);
        Assert.True(toys.BackToHome.Active);
        Assert.False(toys.BackToListe.Active);
        // The flag is used up when the list opens, so a later reload does not show the list again
        // unless something sets it anew.
        Assert.False(ManageToys.OpenList);
        Assert.True(toys.NormalButton.Length >= 12);
        Assert.True(toys.DragonButton.Length >= 6);
        Assert.All(toys.NormalButton, b => Assert.True(ShowsLocked(b)));
        Assert.All(toys.DragonButton, b => Assert.True(ShowsLocked(b)));
        Assert.False(toys.NormalEggs.Active);
        Assert.False(toys.DragonEggs.Active);
    }

    [Fact]
    public void Unlocked_keys_NormalToys10_and_DragonToys3_light_exactly_those_buttons()
    {
        // NormalToys010 is a decoy: it is set to 1 but matches no decimal index, so it must light
        // nothing. Exactly button 10 and dragon button 3 may differ from the rest.
        var h = EggHost.Start(Unlocked("NormalToys10", "DragonToys3", "NormalToys010"), openList: true);
        for (var n = 0; n < h.Toys.NormalButton.Length; n++)
        {
            Assert.Equal(n == 10, ShowsUnlocked(h.Toys.NormalButton[n]));
        }

        for (var n = 0; n < h.Toys.DragonButton.Length; n++)
        {
            Assert.Equal(n == 3, ShowsUnlocked(h.Toys.DragonButton[n]));
        }
    }

    [Fact]
    public void Without_the_list_flag_the_scene_starts_with_the_list_hidden_and_nothing_prepared()
    {
        // With no start flag the list is hidden and the button back to the list replaces the one
        // that leads home.
        var h = EggHost.Start();
        Assert.False(h.Toys.ListToys.Active);
        Assert.True(h.Toys.BackToListe.Active);
        Assert.False(h.Toys.BackToHome.Active);
        Assert.False(h.Toys.NormalEggs.Active);
    }

    [Fact]
    public void Choosing_a_locked_normal_toy_prepares_its_textured_egg_behind_the_logo_for_one_second()
    {
        var h = EggHost.Start(openList: true);
        // The choice takes effect within the tap: kind, saved index, egg, textures and logo are
        // all checked before any further time is stepped.
        h.Host.TapUi("Canvas/ListToys/Normal/Toy5");

        Assert.Equal(0, ManageToys.LengthEggsControlle);
        Assert.Equal(5, h.Preferences.GetInt("ToysNormal"));
        Assert.True(h.Toys.NormalEggs.Active);
        Assert.True(h.Eggs.Candy.Active);
        // The counter starts at the egg's child count, chocolate included. The chocolate is child
        // 0, which is why the piece loop skips one.
        Assert.Equal(h.Toys.NormalEggs.ChildCount, h.Eggs.LengthOfEggs);
        Assert.Equal(h.Toys.NormalEggs.GetChild(0), h.Eggs.Chocolat);
        foreach (var piece in h.Toys.NormalEggs.Children.Skip(1))
        {
            Assert.Equal("Egg", piece.Tag);
            Assert.Same(h.Toys.AlbedoNormalTexture[5], piece.Get<MeshView>()!.Material.MainTexture);
        }

        Assert.False(h.Toys.ListToys.Active);
        Assert.True(h.Toys.BackToListe.Active);
        Assert.True(h.Toys.LogoLoad.Active);
        Assert.Contains("GoToScene", h.Host.Audio.Played);
        // The logo still shows at 0.9 s and is gone at 1.05 s, which brackets its one second.
        h.Host.StepSeconds(0.9f);
        Assert.True(h.Toys.LogoLoad.Active);
        h.Host.StepSeconds(0.15f);
        Assert.False(h.Toys.LogoLoad.Active);
        // Choosing saves the index under ToysNormal but unlocks nothing; the key for toy 5 stays
        // unset until its capsule bursts.
        Assert.Equal(0, h.Preferences.GetInt("NormalToys5"));
    }

    [Fact]
    public void Each_normal_egg_pattern_tells_its_toy()
    {
        var h = EggHost.Start();
        var textures = h.Toys.AlbedoNormalTexture;
        // One texture for each toy and no two the same object, so the shell's pattern identifies
        // the toy inside. The dragon eggs need a matching normal map as well.
        Assert.Equal(h.Toys.Toys.Length, textures.Length);
        Assert.Equal(textures.Length, textures.Distinct().Count());
        Assert.Equal(h.Toys.ToysDragon.Length, h.Toys.AlbedoDragonTexture.Length);
        Assert.Equal(h.Toys.ToysDragon.Length, h.Toys.NormalMapDragonTexture.Length);
    }

    [Fact]
    public void Every_toy_template_is_on_layer_10_or_11_with_a_next_animation_trigger()
    {
        var h = EggHost.Start();
        foreach (var t in h.Toys.Toys.Concat(h.Toys.ToysDragon))
        {
            // The layer matters beyond drawing: the viewer picks the toy's standing point by it.
            // The trigger is needed for a press to step the animation.
            Assert.Contains(t.Layer, new[] { Eggs.ToyLayerFront, Eggs.ToyLayerSide });
            Assert.Contains("Next Animation", t.Get<Animator>()!.Graph!.Triggers);
        }
    }

    [Fact]
    public void After_a_Next_the_lowest_locked_normal_toy_is_prepared_even_after_a_dragon_egg()
    {
        // Toys 0, 1 and 3 are unlocked, so the lowest gap is 2. Taking the count of unlocked toys,
        // or the highest one plus one, would give 3 or 4.
        var prefs = Unlocked("NormalToys0", "NormalToys1", "NormalToys3");
        var h = EggHost.Start(prefs, nextSkins: true, eggKind: 1);
        Assert.Equal(0, ManageToys.LengthEggsControlle);
        Assert.Equal(2, prefs.GetInt("ToysNormal"));
        Assert.True(h.Toys.NormalEggs.Active);
        Assert.False(h.Toys.DragonEggs.Active);
        // Next is a one-time request: the flag is cleared once the egg is prepared, and the kind
        // has gone from 1, the dragon egg, to 0.
        Assert.False(ManageToys.NextSkins);
        Assert.False(h.Toys.ListToys.Active);
        Assert.Same(h.Toys.AlbedoNormalTexture[2], h.Toys.NormalEggs.GetChild(1).Get<MeshView>()!.Material.MainTexture);
    }

    [Fact]
    public void With_every_normal_toy_unlocked_a_Next_prepares_nothing()
    {
        var prefs = new MemoryPreferences();
        for (var n = 0; n < 12; n++)
        {
            prefs.SetInt($"NormalToys{n}", 1);
        }

        // An arbitrary earlier choice. It must still be 7 afterwards, which shows that the search
        // for a locked toy wrote nothing; the kind likewise stays at 1.
        prefs.SetInt("ToysNormal", 7);
        var h = EggHost.Start(prefs, nextSkins: true, eggKind: 1);
        // Ties the literal 12 of the loop above to the real number of toys; with a thirteenth toy,
        // one would still be locked and this test would no longer cover its case.
        Assert.Equal(12, h.Toys.Toys.Length);
        Assert.False(h.Toys.NormalEggs.Active);
        Assert.False(h.Toys.DragonEggs.Active);
        Assert.Equal(1, ManageToys.LengthEggsControlle);
        Assert.Equal(7, prefs.GetInt("ToysNormal"));
        Assert.True(h.Toys.BackToListe.Active);

        // Instead of an empty meadow the whole collection stands together and dances in a wave.
        var parade = h.Host.Require("Stage/AllCollected");
        Assert.True(parade.Active);
        var dancers = parade.Get<ToyParade>()!.Dancers;
        Assert.Equal(12, dancers.Length);
        // The dancers start one after another, so after three intervals the first three have left
        // idle while the twelfth, index 11, has not.
        h.Host.StepSeconds(ToyParade.WaveInterval * 3f);
        Assert.All(dancers.Take(3), d => Assert.NotEqual(ToyAnimations.Idle, d.CurrentState));
        Assert.Equal(ToyAnimations.Idle, dancers[11].CurrentState);

        // A tap on a toy that has not danced yet makes it dance at once.
        var last = h.Host.Require("Stage/AllCollected/Toy11");
        // Aims half a unit above the toy's own position and projects that point to the screen, so
        // that the tap lands on its body.
        var feet = h.Host.Engine.MainCamera!.WorldToScreenPoint(last.Position + new Vector3(0f, 0.5f, 0f));
        h.Host.Tap(new Vector2(feet.X, feet.Y));
        Assert.NotEqual(ToyAnimations.Idle, dancers[11].CurrentState);
    }

    [Fact]
    public void Next_sets_the_flag_shows_the_logo_and_reloads_into_the_next_egg_a_second_later()
    {
        var prefs = Unlocked("NormalToys0");
        var h = EggHost.Start(prefs, openList: true);
        // Kept to detect the reload by reference: the same Eggs object at 0.9 s means the old
        // scene is still there, a different one after 1.1 s means it was replaced.
        var oldEggs = h.Eggs;
        oldEggs.NextLevel();
        Assert.True(ManageToys.NextSkins);
        Assert.True(oldEggs.LogoLoad.Active);
        h.Host.StepSeconds(0.9f);
        Assert.Same(oldEggs, h.Eggs);
        h.Host.StepSeconds(0.2f);
        h.Host.Step();
        Assert.NotSame(oldEggs, h.Eggs);
        Assert.True(h.Toys.NormalEggs.Active);
        // Toy 0 is unlocked, so the new scene picks index 1 as the lowest locked one.
        Assert.Equal(1, prefs.GetInt("ToysNormal"));
    }

    [Fact]
    public void The_Next_counter_returns_to_zero_at_every_second_press_across_reloads()
    {
        var h = EggHost.Start();
        int[] expected = [1, 0, 1, 0];
        foreach (var count in expected)
        {
            // Each pass presses Next on the Eggs object of the current scene; the 1.2 s below
            // outlast the one-second reload. The count goes 1, 0, 1, 0 only if it is static and
            // survives that reload.
            h.Eggs.NextLevel();
            Assert.Equal(count, Eggs.ShowAds);
            h.Host.StepSeconds(1.2f);
        }

        // A new run of the app starts the count afresh.
        h.Eggs.NextLevel();
        // The press just before leaves the count at 1, so reading 0 after a new start proves a
        // reset and not a leftover value.
        _ = EggHost.Start();
        Assert.Equal(0, Eggs.ShowAds);
    }

    [Fact]
    public void With_interstitials_always_loaded_Next_shows_one_at_presses_two_and_four_across_reloads()
    {
        var sdk = new ScriptedAdNetwork();
        var h = EggHost.Start(ads: sdk);
        var shownAt = new List<int>();
        for (var press = 1; press <= 4; press++)
        {
            // Loads the most recently created interstitial, so one is ready before every press and
            // only the press count can decide whether it is shown.
            sdk.Interstitials[^1].RaiseLoaded();
            // The call log grows over the whole run, so the number before the press is needed to
            // tell whether this press added a show.
            var shows = sdk.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal));
            h.Eggs.NextLevel();
            if (sdk.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal)) > shows)
            {
                shownAt.Add(press);
            }

            // The loading sequence reloads the scene; the ad manager and the count live on.
            var before = h.Eggs;
            h.Host.StepSeconds(1.2f);
            Assert.NotSame(before, h.Eggs);
        }

        Assert.Equal([2, 4], shownAt);
    }

    [Fact]
    public void Every_choice_of_a_locked_normal_toy_offers_a_loaded_interstitial_without_a_count()
    {
        var sdk = new ScriptedAdNetwork();
        var h = EggHost.Start(openList: true, ads: sdk);
        for (var choice = 1; choice <= 2; choice++)
        {
            sdk.Interstitials[^1].RaiseLoaded();
            h.Host.TapUi("Canvas/ListToys/Normal/Toy2");
            // The total rises with every choice: one after the first, two after the second. This
            // is unlike Next, which shows one only at every second press.
            Assert.Equal(choice, sdk.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal)));
            h.Host.StepSeconds(1.1f);
            h.Host.TapUi("Canvas/BackToListe");
            h.Host.Step();
        }

        // None loaded: the egg is prepared all the same.
        h.Host.TapUi("Canvas/ListToys/Normal/Toy2");
        // No new load was raised before this third choice, so the total stays at two while the egg
        // is still prepared.
        Assert.Equal(2, sdk.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal)));
        Assert.True(h.Toys.NormalEggs.Active);
    }

    [Fact]
    public void With_a_loaded_video_watch_shows_it_and_prepares_the_dragon_egg_with_its_shell_and_normal_map()
    {
        var sdk = new ScriptedAdNetwork();
        var h = EggHost.Start(openList: true, ads: sdk);
        // The video has to be reported as loaded before Watch is tapped; otherwise the panel only
        // shows its note and no egg appears.
        sdk.Video.RaiseLoaded();
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy3");
        h.Host.TapUi("Canvas/PanelAds/Card/Watch");

        Assert.Contains("show rewarded video", sdk.Calls);
        Assert.False(h.Toys.PanelAds.Active);
        Assert.True(h.Toys.DragonEggs.Active);
        Assert.False(h.Toys.NormalEggs.Active);
        // CurrentEgg, the counter and the chocolate must all point to the dragon egg, or touches
        // would be counted against the normal one.
        Assert.Equal(h.Toys.DragonEggs, h.Eggs.CurrentEgg);
        Assert.Equal(h.Toys.DragonEggs.ChildCount, h.Eggs.LengthOfEggs);
        Assert.Equal(h.Toys.DragonEggs.GetChild(0), h.Eggs.Chocolat);
        foreach (var piece in h.Toys.DragonEggs.Children.Skip(1))
        {
            var material = piece.Get<MeshView>()!.Material;
            Assert.Same(h.Toys.AlbedoDragonTexture[3], material.MainTexture);
            // A dragon piece gets two textures of the same index, the colour and the normal map,
            // so both are compared with entry 3.
            Assert.Same(h.Toys.NormalMapDragonTexture[3], material.GetTexture("_BumpMap"));
        }

        Assert.False(h.Toys.ListToys.Active);
        Assert.True(h.Toys.BackToListe.Active);
        Assert.True(h.Toys.LogoLoad.Active);
        h.Host.StepSeconds(1.05f);
        Assert.False(h.Toys.LogoLoad.Active);

        // Granted, not yet unlocked: that waits for the capsule.
        Assert.Equal(0, h.Preferences.GetInt("DragonToys3"));
    }

    [Fact]
    public void A_locked_dragon_toy_opens_the_rewarded_panel_over_the_list_with_its_picture()
    {
        var h = EggHost.Start(openList: true);
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy4");
        // The kind and the index are saved as soon as the panel opens, before any video, so Watch
        // can later prepare the right egg from them.
        Assert.Equal(1, ManageToys.LengthEggsControlle);
        Assert.Equal(4, h.Preferences.GetInt("ToysDragon"));
        Assert.True(h.Toys.PanelAds.Active);
        Assert.True(h.Toys.ListToys.Active);
        // Reached by position: the second child of the panel's first child holds the picture.
        // Reordering these children breaks the lookup.
        var shown = h.Toys.PanelAds.GetChild(0).GetChild(1).Get<UiImage>()!.Picture;
        Assert.NotNull(shown);
        Assert.Same(h.Toys.DragonButton[4].GetChild(0).Get<UiImage>()!.Picture, shown);
    }

    [Fact]
    public void Without_a_loaded_video_the_watch_button_prepares_nothing_says_so_and_the_panel_stays()
    {
        // Started without an ad network, so no video can be loaded when Watch is tapped.
        var h = EggHost.Start(openList: true);
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy2");
        h.Host.TapUi("Canvas/PanelAds/Card/Watch");
        Assert.True(h.Toys.PanelAds.Active);
        Assert.False(h.Toys.DragonEggs.Active);
        Assert.True(h.Toys.ListToys.Active);
        Assert.False(h.Toys.LogoLoad.Active);
        var note = h.Host.Require("Canvas/PanelAds/Card/NoVideo");
        Assert.True(note.ActiveInTree);
        Assert.Equal(ManageToys.NoVideoText, note.Get<UiNote>()!.Line.Text);
        // The note hides itself after ShowSeconds; the extra 0.2 s keeps the check clear of the
        // exact moment.
        h.Host.StepSeconds(UiNote.ShowSeconds + 0.2f);
        Assert.False(note.ActiveInTree);
    }

    [Fact]
    public void Closing_the_panel_keeps_the_dragon_choice_prepares_nothing_and_a_normal_choice_resets_the_kind()
    {
        var h = EggHost.Start(openList: true);
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy2");
        h.Host.TapUi("Canvas/PanelAds/Card/Close");
        Assert.False(h.Toys.PanelAds.Active);
        // Closing clears the picture, but kind 1 and index 2 stay saved. Only the next normal
        // choice sets the kind back to 0.
        Assert.Null(h.Toys.PanelAds.GetChild(0).GetChild(1).Get<UiImage>()!.Picture);
        Assert.Equal(1, ManageToys.LengthEggsControlle);
        Assert.Equal(2, h.Preferences.GetInt("ToysDragon"));
        Assert.False(h.Toys.DragonEggs.Active);
        Assert.Equal(0, h.Preferences.GetInt("DragonToys2"));
        Assert.Contains(MainSound.MS!.CloseButton.Name, h.Host.Audio.Played);

        h.Host.TapUi("Canvas/ListToys/Normal/Toy1");
        Assert.Equal(0, ManageToys.LengthEggsControlle);
    }

    [Fact]
    public void An_unlocked_toy_appears_in_the_viewer_and_every_press_steps_its_animation()
    {
        var h = EggHost.Start(Unlocked("NormalToys2"), openList: true);
        h.Host.TapUi("Canvas/ListToys/Normal/Toy2");
        var skin = h.Toys.Skins!;
        Assert.Equal(ManageToys.ViewerPosition, skin.Position);
        // The toy's layer selects its standing point: the front layer uses entry 0, the side layer
        // entry 1.
        var point = h.Toys.PointToys[skin.Layer == Eggs.ToyLayerFront ? 0 : 1];
        // The dot product of two unit quaternions is 1 for equal rotations, so this compares them
        // while allowing for rounding.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(point.LocalEulerAngles), skin.Rotation) > 0.9999f);
        Assert.False(h.Toys.ListToys.Active);
        Assert.Contains(MainSound.MS!.ClickButton.Name, h.Host.Audio.Played);
        Assert.Equal(0, ManageToys.LengthEggsControlle);

        var animator = skin.Get<Animator>()!;
        // Begins with the state before any tap, so the first of the four taps is judged as well.
        // Only neighbours are compared, since the animation may come round to an earlier state.
        var seen = new List<string> { animator.CurrentState };
        for (var i = 0; i < 4; i++)
        {
            h.Host.Tap(new Vector2(300f + i * 200f, 300f));
            seen.Add(animator.CurrentState);
        }

        for (var i = 1; i < seen.Count; i++)
        {
            Assert.NotEqual(seen[i - 1], seen[i]);
        }
    }

    [Fact]
    public void An_unlocked_dragon_toy_appears_in_the_viewer_without_the_panel()
    {
        var h = EggHost.Start(Unlocked("DragonToys1"), openList: true);
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy1");
        // An unlocked dragon toy skips the video panel and goes straight to the viewer, just as a
        // normal one does.
        Assert.False(h.Toys.PanelAds.Active);
        Assert.Equal(h.Toys.ToysDragon[1].Name, h.Toys.Skins!.Name);
        Assert.Equal(ManageToys.ViewerPosition, h.Toys.Skins.Position);
    }

    [Fact]
    public void The_viewer_stands_its_toy_on_the_stand_and_the_egg_shadow_shows_only_under_an_egg()
    {
        var h = EggHost.Start(Unlocked("NormalToys2"), openList: true);
        var podium = h.Host.Require("Stage/Podium");
        var shadow = h.Host.Require("Stage/Ground/Shadow");
        Assert.False(podium.Active);
        Assert.False(shadow.Active);

        h.Host.TapUi("Canvas/ListToys/Normal/Toy2");
        Assert.True(podium.Active);
        Assert.False(shadow.Active);

        // Back to the list reloads the scene: its objects are new.
        h.Host.TapUi("Canvas/BackToListe");
        // Lets the reloaded scene start before the next tap. The podium and shadow found earlier
        // belong to the old scene, so both are looked up again below.
        h.Host.Step(2);
        h.Host.TapUi("Canvas/ListToys/Normal/Toy0");
        Assert.False(h.Host.Require("Stage/Podium").Active);
        Assert.True(h.Host.Require("Stage/Ground/Shadow").Active);
    }

    [Fact]
    public void Back_to_the_list_and_home_leave_at_once_without_the_logo()
    {
        var h = EggHost.WithNormalEgg(0);
        h.Host.TapUi("Canvas/BackToListe");
        // The scene's name can't show this reload, since the list and the egg share one scene; the
        // list being active after a step shows it.
        Assert.Equal(SceneNames.Eggs, h.Host.SceneName);
        h.Host.Step();
        Assert.True(h.Toys.ListToys.Active);
        Assert.False(h.Toys.LogoLoad.Active);

        h.Host.TapUi("Canvas/ListToys/Bottom/BackToHome");
        Assert.Equal(SceneNames.Menu, h.Host.SceneName);
    }

    [Fact]
    public void Another_game_icon_opens_its_store_address()
    {
        var h = EggHost.Start(openList: true);
        // Pairs each icon with its index, because the picture and the link of a game are matched
        // only by their place in the arrays.
        Assert.All(h.Toys.NewGames.Select((img, i) => (img, i)), x => Assert.Same(h.Toys.GamesIcon[x.i], x.img.Picture));
        h.Host.TapUi("Canvas/ListToys/Bottom/Shelf/Game1");

        // A grown-up answers the gate first; until then nothing leaves the game.
        Assert.Empty(h.Host.Urls.Opened);
        // The address opens only after the gate is passed, and it is entry 1, the one that belongs
        // to Game1.
        h.Host.PassGate();
        Assert.Equal([h.Toys.GamesLink[1]], h.Host.Urls.Opened);
    }

    /// <summary>
    /// The lift is the banner's height in pixels times the canvas height of 720 over the screen
    /// height: 100 px on a 1440 px screen gives 50 units, and on a 720 px screen the two are equal.
    /// </summary>
    [Theory]
    [InlineData(0f, 720, 0f)]
    [InlineData(90f, 720, 90f)]
    [InlineData(100f, 1440, 50f)]
    public void The_bottom_bar_is_lifted_by_the_banner_height_in_canvas_units(float bannerPixels, int screenHeight, float lift)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), ScreenWidth = screenHeight * 16 / 9, ScreenHeight = screenHeight }, SceneNames.Eggs);
        // Replaces the shared ad manager before the first step, so the step reads this banner
        // height and canvas size.
        AdsManager.instance = new AdsManager { HeightBanner = bannerPixels, MainRect = new Rect(0f, 0f, 1280f, 720f) };
        var toys = host.Engine.BehavioursOf<ManageToys>().Single();
        // Odd starting values on purpose: 77 must be replaced and not added to, even by a lift of
        // 0, while the 3 on the other axis must be left alone.
        toys.Bottom.OffsetMin = new Vector2(3f, 77f);
        host.Step();
        Assert.Equal(new Vector2(3f, lift), toys.Bottom.OffsetMin);
    }
}

/*
 * Checks what the player hears from MainSound across scenes, by way of the headless audio device.
 * The device keeps several records: the tune now audible, the tunes started, the names of effects
 * played, the one-shots with clip and pitch, and the number of ducks. Each test starts a fresh
 * game through MenuFixture, then loads scenes, taps the sound button or calls Play on the shared
 * MainSound.MS. MS is static and belongs to the latest game started, so it must be read after
 * Start.
 */
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Menu;

namespace Eggbloom.Tests.Shell;

public sealed class SoundPlayerMusicTests
{
    private const string SoundButton = "Canvas/SettingsCorner/Settings/Sound";

    /// <summary>
    /// Loads a scene and steps two frames, so that the new scene is running before the music is
    /// looked at.
    /// </summary>
    private static void Go(HeadlessHost host, string scene)
    {
        host.Engine.LoadScene(scene);
        host.Step(2);
    }

    [Fact]
    public void Each_scene_plays_its_tune_and_the_egg_scene_carries_on_the_menus()
    {
        var host = MenuFixture.Start();
        Assert.Equal("GentleTune", host.Audio.AudibleMusic);

        Go(host, SceneNames.Eggs);
        Go(host, SceneNames.Coloring);
        Assert.Equal("BrightTune", host.Audio.AudibleMusic);
        Go(host, SceneNames.FlyingDragon);
        Go(host, SceneNames.Eggs);
        Assert.Equal("GentleTune", host.Audio.AudibleMusic);
        Go(host, SceneNames.Menu);

        // Started only where the tune changes: menu to eggs and one mini game to the other play on.
        Assert.Equal<string>(["GentleTune", "BrightTune", "GentleTune"], host.Audio.MusicStarted);
        // Compares the clip itself, not just its name, after the round trip back to the menu.
        Assert.Same(SoundSynth.Music.Gentle, MainSound.MS!.AS.Music);
    }

    [Fact]
    public void The_sound_button_mutes_music_and_effects_together_and_unmuting_brings_both_back()
    {
        var host = MenuFixture.Start();
        host.OpenSettings();
        var ms = MainSound.MS!;

        host.TapUi(SoundButton);
        Assert.Null(host.Audio.AudibleMusic);
        // Counted after the muting tap, so a sound from the tap itself cannot upset the comparison
        // with the two muted effects.
        var heard = host.Audio.Played.Count;
        ms.Play(ms.ClickButton);
        ms.Play(ms.EggCrack);
        Assert.Equal(heard, host.Audio.Played.Count);

        host.TapUi(SoundButton);
        Assert.Equal("GentleTune", host.Audio.AudibleMusic);
        // The tap that unmutes is itself heard: its click is the last effect played, so the sound
        // is back on before the click is sent.
        Assert.Equal(ms.ClickButton.Name, host.Audio.Played[^1]);
        ms.Play(ms.EggCrack);
        Assert.Equal("EggCrack", host.Audio.Played[^1]);
    }

    [Fact]
    public void Sound_stored_off_keeps_the_music_silent_in_every_scene_until_the_button_turns_it_on()
    {
        var prefs = new MemoryPreferences();
        // A stored 1 means sound off; the key holds a mute flag, not a volume.
        prefs.SetInt("Sound", 1);
        var host = MenuFixture.Start(preferences: prefs);
        Assert.Null(host.Audio.AudibleMusic);
        Go(host, SceneNames.FlyingDragon);
        Assert.Null(host.Audio.AudibleMusic);
        Go(host, SceneNames.Menu);
        Assert.Null(host.Audio.AudibleMusic);

        host.OpenSettings();
        host.TapUi(SoundButton);
        Assert.Equal("GentleTune", host.Audio.AudibleMusic);
    }

    [Fact]
    public void The_reward_ducks_the_music_and_the_other_sounds_do_not()
    {
        var host = MenuFixture.Start();
        var ms = MainSound.MS!;
        // These five clips must leave the duck count at zero. OpenCandy, played last and alone,
        // raises it to one.
        foreach (var clip in new[] { ms.ClickButton, ms.CloseButton, ms.EggCrack, ms.GiantChocolat, ms.GoToScene })
        {
            ms.Play(clip);
        }

        Assert.Equal(0, host.Audio.Ducks);
        ms.Play(ms.OpenCandy);
        Assert.Equal(1, host.Audio.Ducks);
    }

    [Fact]
    public void Repeated_cracks_never_repeat_a_take_back_to_back_vary_in_pitch_and_do_so_alike_on_every_run()
    {
        // Starts a new game on each call, so the two lists come from separate runs that made the
        // same 16 requests.
        static List<OneShot> Cracks()
        {
            var host = MenuFixture.Start();
            var ms = MainSound.MS!;
            for (var i = 0; i < 16; i++)
            {
                ms.Play(ms.EggCrack);
            }

            // The alternative takes go by the same name as the main crack, so filtering by name
            // gathers them all; telling them apart needs the clip objects.
            return [.. host.Audio.Heard.Where(h => h.Clip.Name == "EggCrack")];
        }

        var first = Cracks();
        var crack = SoundSynth.Sounds.Crack;
        Assert.Equal(16, first.Count);
        Assert.True(first.Select(h => h.Clip).Distinct().Count() >= 3, "the same take over and over");
        Assert.True(first.Select(h => h.Pitch).Distinct().Count() >= 8, "the same pitch over and over");
        // Pitch may stray from 1 by at most PitchSpread either way; a spread of 0.1, for example,
        // would allow 0.9 to 1.1.
        Assert.All(first, h => Assert.InRange(h.Pitch, 1f - crack.PitchSpread, 1f + crack.PitchSpread));
        Assert.All(first, h => Assert.Contains(h.Clip, (AudioClip[])[crack, .. crack.Takes]));
        // Pairs each crack with the one after it, 15 pairs for 16 cracks, and compares by
        // reference because the names are equal.
        Assert.All(first.Zip(first.Skip(1)), pair => Assert.NotSame(pair.First.Clip, pair.Second.Clip));

        var second = Cracks();
        // Both the order of takes and their pitches must match, so the variation has to start from
        // the same state in each new game.
        Assert.Equal(first.Select(h => (h.Clip.Samples, h.Pitch)), second.Select(h => (h.Clip.Samples, h.Pitch)));
    }

    [Fact]
    public void Varying_the_sounds_leaves_the_games_own_random_draws_alone()
    {
        var quiet = MenuFixture.Start();
        // This is the first draw the test takes from a silent game. The noisy game must give the
        // same number after ten cracks, which it would not if picking takes or pitches drew from
        // Engine.Random.
        var expected = quiet.Engine.Random.Range(0, int.MaxValue);

        var noisy = MenuFixture.Start();
        var ms = MainSound.MS!;
        for (var i = 0; i < 10; i++)
        {
            ms.Play(ms.EggCrack);
        }

        Assert.Equal(expected, noisy.Engine.Random.Range(0, int.MaxValue));
    }
}

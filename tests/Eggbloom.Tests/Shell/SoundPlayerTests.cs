/*
 * Checks the MainSound player: how it registers itself, follows the stored "Sound" value, outlives
 * scene loads and passes clips to the device. Start builds a headless game with that value already
 * in the store and steps one frame, after which MainSound.MS can be read. The last test needs no
 * game and looks at the synthesized clips directly.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Shell;

public sealed class SoundPlayerTests
{
    /// <summary>
    /// A null leaves the "Sound" key unwritten, which is a different start from storing 0, though
    /// both must end unmuted.
    /// </summary>
    private static HeadlessHost Start(int? sound)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("GDPR", 1);
        if (sound is { } s)
        {
            prefs.SetInt("Sound", s);
        }

        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs });
        host.Step();
        return host;
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_player_registers_itself_and_follows_the_stored_setting(int? sound, bool muted)
    {
        var host = Start(sound);
        var ms = MainSound.MS;
        Assert.NotNull(ms);
        Assert.True(ms!.Object.KeepsAcrossLoads);
        Assert.Equal(muted, ms.AS.Mute);
    }

    [Fact]
    public void Another_stored_value_leaves_the_mute_state_the_scene_gave()
    {
        // 7 is neither the on nor the off value, so ManageSound must not touch Mute. It is tried
        // from both states: false stays false after the start, and true stays true after the
        // explicit call.
        var host = Start(7);
        Assert.False(MainSound.MS!.AS.Mute);
        MainSound.MS.AS.Mute = true;
        MainSound.MS.ManageSound();
        Assert.True(MainSound.MS.AS.Mute);
    }

    [Fact]
    public void Returning_to_the_menu_keeps_the_first_player_and_its_mute_state()
    {
        var host = Start(1);
        var first = MainSound.MS!;
        host.Preferences.SetInt("Sound", 0); // a second copy applying the setting must not touch the first
        host.Engine.LoadScene(SceneNames.Eggs);
        host.Step();
        host.Engine.LoadScene(SceneNames.Menu);
        // The menu brings its own player, and two frames give that copy time to give way to the
        // first. One MainSound must be left, still muted although the store now says 0.
        host.Step(2);
        Assert.Same(first, MainSound.MS);
        Assert.False(first.Object.IsDestroyed);
        Assert.True(first.AS.Mute);
        Assert.Single(host.Engine.BehavioursOf<MainSound>());
    }

    [Fact]
    public void A_muted_player_asks_the_device_for_nothing_and_reports_playing_while_a_clip_lasts()
    {
        var host = Start(0);
        var ms = MainSound.MS!;
        ms.Play(ms.EggCrack);
        Assert.True(ms.AS.IsPlaying);
        Assert.Equal("EggCrack", host.Audio.Played[^1]);
        // Steps just past the end of the clip; the extra 0.05 seconds is three frames, enough to
        // cover rounding to whole frames.
        host.StepSeconds(ms.EggCrack.Duration + 0.05f);
        Assert.False(ms.AS.IsPlaying);

        ms.AS.Mute = true;
        // Counted after muting, so the click played next must add nothing to the device's list.
        var before = host.Audio.Played.Count;
        ms.Play(ms.ClickButton);
        Assert.Equal(before, host.Audio.Played.Count);
    }

    [Fact]
    public void The_six_clips_are_short_distinct_and_not_silent()
    {
        var s = SoundSynth.Sounds;
        AudioClip[] clips = [s.Click, s.Close, s.Crack, s.Chocolate, s.Candy, s.Whoosh];
        Assert.Equal(6, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.InRange(c.Duration, 0.05f, 1f);
            // The loudest sample, of either sign, must pass 0.1, which rules out a silent clip;
            // the check below keeps samples within full scale.
            Assert.True(c.Samples.Max(MathF.Abs) > 0.1f, c.Name);
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
        }
    }
}

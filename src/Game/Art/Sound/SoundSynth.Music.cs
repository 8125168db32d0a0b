using Eggbloom.Platform;

namespace Eggbloom.Game;

public static partial class SoundSynth
{
    private const ulong GentleNoiseSeed = 0x6E71_1E11;
    private const ulong BrightNoiseSeed = 0xB416_7712;

    private static readonly Lazy<MusicSet> MusicCache = new(ComposeMusic);

    /// <summary>The two music loops, built once per process; each renders only when first played.</summary>
    public static MusicSet Music => MusicCache.Value;

    /// <summary>Fresh, not yet rendered tracks of both tunes (the cached pair is <see cref="Music"/>).</summary>
    public static MusicSet ComposeMusic()
    {
        var gentle = MusicComposer.Gentle();
        var bright = MusicComposer.Bright();
        return new MusicSet(
            new MusicTrack(gentle.Name, Rate, () => MusicRenderer.Render(gentle, Rate, GentleNoiseSeed)),
            new MusicTrack(bright.Name, Rate, () => MusicRenderer.Render(bright, Rate, BrightNoiseSeed)));
    }
}

/// <summary>The game's music: a gentle loop for the menu and the egg scene, a brighter one for the mini games.</summary>
public sealed record MusicSet(MusicTrack Gentle, MusicTrack Bright);

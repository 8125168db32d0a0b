using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The app's one sound player: one audio source and six clips, registered in <see cref="MS"/> by
/// the first copy, which lives across scene loads. A later copy (a return to the menu) removes
/// itself, after handing the registered player its scene's music. The stored "Sound" setting mutes
/// or unmutes everything it plays, music included.
/// </summary>
public sealed class MainSound : Behaviour
{
    /// <summary>The music under the effects: clearly quieter, so taps always stand out.</summary>
    public const float MusicVolume = 0.5f;

    /// <summary>How far the music dips under the reward sound, and how long it stays down after it.</summary>
    public const float RewardDuckGain = 0.3f;
    public const float RewardDuckHoldSeconds = 0.3f;

    public AudioSource AS = null!;
    public AudioClip ClickButton = null!;
    public AudioClip CloseButton = null!;
    public AudioClip EggCrack = null!;
    public AudioClip GiantChocolat = null!;
    public AudioClip OpenCandy = null!;
    public AudioClip GoToScene = null!;

    /// <summary>The loop this copy's scene plays; the registered player plays it when the scene starts.</summary>
    public MusicTrack? Music;

    /// <summary>The registered sound player; none until the first one is created.</summary>
    public static MainSound? MS;

    private AudioClip? _lastVaried;
    private int _lastTake = -1;

    protected override void OnCreated()
    {
        if (MS is not null && !MS.Object.IsDestroyed && MS != this)
        {
            World.Destroy(Object);
        }
        else
        {
            MS = this;
            World.KeepAcrossLoads(Object);
        }

        AS = Object.Get<AudioSource>()!;
        ManageSound();
        if (Music is { } music)
        {
            MS.PlayMusic(music);
        }
    }

    /// <summary>Applies the stored setting: 0 unmutes, 1 mutes, anything else leaves the source as it is.</summary>
    public void ManageSound()
    {
        switch (World.Preferences.GetInt(StoreKeys.Sound))
        {
            case 0:
                AS.Mute = false;
                break;
            case 1:
                AS.Mute = true;
                break;
        }
    }

    /// <summary>
    /// Plays a clip once on the shared source: when it has takes, one other than the last heard, at
    /// a slightly varied pitch. The reward sound ducks the music while it sounds.
    /// </summary>
    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var take = clip;
        if (clip.Takes.Count > 0)
        {
            // Any take but the one just heard.
            var count = clip.Takes.Count + 1;
            var last = _lastVaried == clip ? _lastTake : -1;
            // Varying a sound is a matter of looks: it draws on the looks stream, never the gameplay one.
            var looks = World.LooksRandom;
            var pick = last < 0 ? looks.Range(0, count) : looks.Range(0, count - 1);
            if (last >= 0 && pick >= last)
            {
                pick++;
            }

            _lastVaried = clip;
            _lastTake = pick;
            take = pick == 0 ? clip : clip.Takes[pick - 1];
        }

        var pitch = clip.PitchSpread > 0f ? 1f + World.LooksRandom.Range(-clip.PitchSpread, clip.PitchSpread) : 1f;
        AS.PlayOneShot(take, 1f, pitch);
        if (clip == OpenCandy)
        {
            AS.DuckMusic(RewardDuckGain, clip.Duration + RewardDuckHoldSeconds);
        }
    }

    /// <summary>Loops a piece of music on the shared source; the one already playing just plays on.</summary>
    public void PlayMusic(MusicTrack track) => AS.PlayMusic(track, MusicVolume);
}

using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The app's one sound player: one audio source and six clips, registered in <see cref="MS"/> by
/// the first copy, which lives across scene loads. A later copy (a return to the menu) removes
/// itself. The stored "Sound" setting mutes or unmutes everything it plays.
/// </summary>
public sealed class MainSound : Behaviour
{
    public AudioSource AS = null!;
    public AudioClip ClickButton = null!;
    public AudioClip CloseButton = null!;
    public AudioClip EggCrack = null!;
    public AudioClip GiantChocolat = null!;
    public AudioClip OpenCandy = null!;
    public AudioClip GoToScene = null!;

    /// <summary>The registered sound player; none until the first one is created.</summary>
    public static MainSound? MS;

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

    /// <summary>Plays a clip once on the shared source.</summary>
    public void Play(AudioClip clip) => AS.PlayOneShot(clip);
}

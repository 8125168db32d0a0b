using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The menu's way into the animation demo: a click, the loading logo, and the demo scene a moment later.</summary>
public sealed class DemoDoor : Behaviour
{
    private const float OpenDelay = 0.5f;

    /// <summary>The menu's loading logo, if it has one.</summary>
    public SceneObject? LogoLoad;

    private bool _opening;

    /// <summary>Opens the demo (once, however often it is pressed).</summary>
    public void Open()
    {
        if (_opening)
        {
            return;
        }

        _opening = true;
        if (MainSound.MS is { } sound)
        {
            sound.Play(sound.ClickButton);
            sound.Play(sound.GoToScene);
        }

        if (LogoLoad is not null)
        {
            LogoLoad.Active = true;
        }

        RunSequence(LoadDemo());
    }

    private IEnumerator<Wait> LoadDemo()
    {
        yield return Wait.Seconds(OpenDelay);
        World.LoadScene(SceneNames.Demo);
    }
}

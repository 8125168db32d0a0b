using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Promotes other games: the more-games button shows the next game's icon every 3 s with an
/// animation, and its panel pages through the games one at a time, with a download button that
/// opens the shown game's store address.
/// </summary>
public sealed class MoreGame : Behaviour
{
    private const float IconCycle = 3f;
    private const string NextAnimation = "Next Animation";

    /// <summary>The panel's next arrow; shown at start when there is more than one game.</summary>
    public SceneObject NextSelect = null!;

    /// <summary>The panel's back arrow; hidden at start.</summary>
    public SceneObject BackSelect = null!;

    /// <summary>The more-games button, with an animation state machine.</summary>
    public SceneObject GamesAd = null!;

    /// <summary>The panel.</summary>
    public SceneObject PanelMoreGames = null!;

    /// <summary>One icon per game.</summary>
    public Picture[] GamesIcon = [];

    /// <summary>One store address per game, in the order of <see cref="GamesIcon"/>.</summary>
    public string[] GamesLink = [];

    /// <summary>The panel's picture of the shown game.</summary>
    public UiImage GameIcon = null!;

    /// <summary>One name per game, in the order of <see cref="GamesIcon"/> (the panel shows it under the picture).</summary>
    public string[] GamesTitle = [];

    /// <summary>The panel's name of the shown game, when the scene has one.</summary>
    public UiText? GameTitle;

    /// <summary>The icon on the more-games button, with an animation state machine.</summary>
    public UiImage NewGameIcon = null!;

    /// <summary>Index of the game shown in the panel.</summary>
    public int LengthGames;

    /// <summary>Index of the icon shown on the button.</summary>
    public int LengthNewGames;

    protected override void OnBegin()
    {
        NewGameIcon.Picture = GamesIcon[LengthNewGames];
        RunSequence(NewGames());
        ShowGame(0);
    }

    // The panel's picture of game `index`, and its name under it.
    private void ShowGame(int index)
    {
        GameIcon.Picture = GamesIcon[index];
        if (GameTitle is not null)
        {
            GameTitle.Text = index < GamesTitle.Length ? GamesTitle[index] : "";
        }
    }

    /// <summary>Every 3 s: the next icon on the button, with the animation on both machines.</summary>
    /// <remarks>One sequence that goes round, not a new one started each time: nothing allocated per cycle.</remarks>
    public IEnumerator<Wait> NewGames()
    {
        while (true)
        {
            yield return Wait.Seconds(IconCycle);
            LengthNewGames++;
            if (LengthNewGames > GamesIcon.Length - 1)
            {
                LengthNewGames = 0;
            }

            NewGameIcon.Picture = GamesIcon[LengthNewGames];
            NewGameIcon.Object.Get<Animator>()!.SetTrigger(NextAnimation);
            GamesAd.Get<Animator>()!.SetTrigger(NextAnimation);
        }
    }

    /// <summary>The more-games button: opens the panel.</summary>
    public void GameAd()
    {
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        PanelMoreGames.Active = true;
    }

    /// <summary>The panel's close button.</summary>
    public void Close()
    {
        MainSound.MS!.Play(MainSound.MS.CloseButton);
        PanelMoreGames.Active = false;
    }

    /// <summary>The next arrow: the next game, stopping at the last.</summary>
    public void Next()
    {
        if (LengthGames < GamesLink.Length - 1)
        {
            if (!BackSelect.ActiveInTree)
            {
                BackSelect.Active = true;
            }

            LengthGames++;
            ShowGame(LengthGames);
            if (LengthGames > GamesLink.Length - 2)
            {
                NextSelect.Active = false;
            }
        }

        MainSound.MS!.Play(MainSound.MS.ClickButton);
    }

    /// <summary>The back arrow: the previous game, stopping at the first.</summary>
    public void Back()
    {
        if (LengthGames > 0)
        {
            if (!NextSelect.ActiveInTree)
            {
                NextSelect.Active = true;
            }

            LengthGames--;
            ShowGame(LengthGames);
            if (LengthGames <= 0)
            {
                BackSelect.Active = false;
            }
        }

        MainSound.MS!.Play(MainSound.MS.ClickButton);
    }

    /// <summary>The download button: the shown game's store address.</summary>
    public void Download()
    {
        MainSound.MS!.Play(MainSound.MS.ClickButton);
        World.Urls.Open(GamesLink[LengthGames]);
    }
}

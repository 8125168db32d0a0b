using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The rating prompt: a row of stars, a rate button, a not-now button offered after 2 s without a
/// star, and a thank-you. Three stars or more open this app's store page; fewer thank the player
/// and close. "Rating" holds 1 while a thank-you is owed for a rating sent from here. The prompt
/// always has a way out: when the store page does not open (the grown-up's gate cancelled, no
/// browser), the not-now button shows, and the back key closes the prompt like not-now.
/// </summary>
public sealed class Rate : Behaviour
{
    private const float NotNowDelay = 2f;
    private const float ThankYouTime = 2f;
    private const int StoreStars = 3;

    /// <summary>The not-now button, bound to <see cref="Later"/>.</summary>
    public SceneObject NotNow = null!;

    /// <summary>The rate button, bound to <see cref="Review"/>.</summary>
    public SceneObject Rates = null!;

    /// <summary>The thank-you message.</summary>
    public SceneObject ThankYou = null!;

    /// <summary>The prompt's panel (the object carrying this behaviour); hiding it closes the prompt.</summary>
    public SceneObject LikeTheGame = null!;

    /// <summary>The stars in order; star k (from 1) calls <see cref="Etoile"/> with k.</summary>
    public SceneObject[] Etoiles = [];

    /// <summary>Number of stars chosen; 0 for none.</summary>
    public int LengthEtoile;

    /// <summary>Entry 0 the unlit star colour, entry 1 the lit one.</summary>
    public Color[] ColorsEtoile = [];

    /// <summary>Called by the menu's rating button right after it opens the prompt.</summary>
    /// <remarks>Hides the component's enabled flag on this type; the engine reads it through the base type.</remarks>
    public new void Enabled()
    {
        RunSequence(EnabledLater());
        Rates.Active = false;
        LengthEtoile = 0;
        foreach (var star in Etoiles)
        {
            star.Get<UiImage>()!.Color = ColorsEtoile[0];
            star.Active = true;
        }
    }

    /// <summary>After 2 s without a star, offers the not-now button.</summary>
    public IEnumerator<Wait> EnabledLater()
    {
        yield return Wait.Seconds(NotNowDelay);
        if (LengthEtoile <= 0 && !Rates.ActiveInTree)
        {
            NotNow.Active = true;
        }
    }

    /// <summary>A star: lights the first <paramref name="Length"/> stars.</summary>
    public void Etoile(int Length)
    {
        for (var i = 0; i < Etoiles.Length; i++)
        {
            Etoiles[i].Get<UiImage>()!.Color = i < Length ? ColorsEtoile[1] : ColorsEtoile[0];
        }

        LengthEtoile = Length;
        NotNow.Active = false;
        Rates.Active = true;
        MainSound.MS!.Play(MainSound.MS.ClickButton);
    }

    /// <summary>Not now: closes the prompt.</summary>
    public void Later()
    {
        MainSound.MS!.Play(MainSound.MS.CloseButton);
        LikeTheGame.Active = false;
    }

    /// <summary>
    /// Rate: the store page for three stars or more, else a thank-you. "Rating" is written once
    /// the store page was really handed over (or at once for the thank-you).
    /// </summary>
    public void Review()
    {
        if (LengthEtoile >= StoreStars)
        {
            World.Urls.Open(StorePage.Address(World), StorePageOutcome);
            return;
        }

        ShowThankYou();
        World.Preferences.SetInt(StoreKeys.Rating, 1);
    }

    private void StorePageOutcome(UrlOutcome outcome)
    {
        // A late answer (an opener that gave up) may come after the menu has gone.
        if (Engine is null || Object.IsDestroyed)
        {
            return;
        }

        if (outcome == UrlOutcome.Opened)
        {
            World.Preferences.SetInt(StoreKeys.Rating, 1);
        }
        else if (LikeTheGame.Active)
        {
            // Nothing opened: the prompt stays, but with its way out.
            NotNow.Active = true;
        }
    }

    /// <summary>After 2 s of thanks, closes the prompt and puts the rate button back.</summary>
    public IEnumerator<Wait> DisabledRate()
    {
        yield return Wait.Seconds(ThankYouTime);
        LikeTheGame.Active = false;
        Rates.Active = true;
        ThankYou.Active = false;
    }

    protected override void OnAppPause(bool paused)
    {
        if (World.Preferences.GetInt(StoreKeys.Rating) < 1)
        {
            return;
        }

        ShowThankYou();
        World.Preferences.SetInt(StoreKeys.Rating, 0);
    }

    private void ShowThankYou()
    {
        foreach (var star in Etoiles)
        {
            star.Active = false;
        }

        Rates.Active = false;
        ThankYou.Active = true;
        RunSequence(DisabledRate());
    }
}

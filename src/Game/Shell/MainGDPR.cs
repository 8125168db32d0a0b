using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The consent panel of the first run: names the app and the company, enables Ok once the box is
/// ticked, and on Ok stores the consent under "GDPR", lets game time run again and has the ad
/// manager request its ads.
/// </summary>
public sealed class MainGDPR : Behaviour
{
    /// <summary>The consent panel itself (the menu's GDPR object).</summary>
    public SceneObject GDPR = null!;

    /// <summary>The tick box, showing <see cref="Accepted"/> entry 1 (empty) at start.</summary>
    public SceneObject IAccept = null!;

    /// <summary>The Ok button, not interactable until the box is ticked.</summary>
    public SceneObject Okay = null!;

    /// <summary>Entry 0 the ticked box, entry 1 the empty box.</summary>
    public Picture[] Accepted = [];

    public UiText NameGameGDPR = null!;
    public UiText NameCompany = null!;
    public UiText TextGDPR = null!;

    // The entry of Accepted that the next press of the box shows.
    private int Lenght;

    // Whether the box is ticked.
    private bool Switch;

    protected override void OnCreated()
    {
        var app = World.App;
        TextGDPR.Text = "I hereby consent to " + app.CompanyName + " processing of my personal data to personalize and improve the game and serving targeted advertisements in the game through advertising networks and their partners based on my personal preferences.";
        NameGameGDPR.Text = app.ProductName + " GDPR";
        NameCompany.Text = app.CompanyName + " / Privacy Policy";
    }

    /// <summary>The tick box: ticks or clears it, and Ok follows.</summary>
    public void Accept()
    {
        Switch = !Switch;
        Okay.Get<UiButton>()!.Interactable = Switch;
        IAccept.Get<UiImage>()!.Picture = Accepted[Lenght];
        Lenght++;
        if (Lenght > 1)
        {
            Lenght = 0;
        }
    }

    /// <summary>Ok: game time runs again, the panel hides, consent is stored and ads are requested.</summary>
    public void Ok()
    {
        World.Time.Scale = 1f;
        GDPR.Active = false;
        World.Preferences.SetInt(StoreKeys.Consent, 1);
        AdsManager.instance?.LoadAds();
    }

    /// <summary>Opens the privacy policy; the panel stays up.</summary>
    public void PrivacyPolicy() => World.Urls.Open(MainMenu.GDPRPrivacyPolicy ?? "");
}

using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The animation demo's controller: shows the name of the kid's current state, lights the legend
/// entry of that state and the key caps of the keys held down, keeps its layout clear of the ad
/// banner, and goes back to the menu from the back button or the back key (Escape), behind the
/// loading logo.
/// </summary>
public sealed class DemoScreen : Behaviour
{
    private const float LeaveDelay = 0.5f;
    private static readonly Color EntryIdle = Color.White.WithAlpha(0.9f);
    private static readonly Color EntryLit = Color.FromHex(0xFFE27A);
    private static readonly Color CapUp = Color.White;
    private static readonly Color CapDown = Color.FromHex(0xFFB3D9);

    /// <summary>The kid's state machine.</summary>
    public Animator Kid = null!;

    /// <summary>Where the current state's name is written.</summary>
    public UiText StateName = null!;

    /// <summary>The legend's entries and key caps, in the order of <see cref="WovenKidExample.Keys"/>.</summary>
    public UiImage[] Entries = [];

    public UiImage[] KeyCaps = [];

    /// <summary>The frame of the legend and the state name, whose bottom is lifted above the banner.</summary>
    public UiRect Layout = null!;

    /// <summary>The loading logo, shown while the menu loads.</summary>
    public SceneObject LoadLogo = null!;

    private uint _held;
    private bool _leaving;

    protected override void OnFrame()
    {
        var input = World.Input;
        var keys = WovenKidExample.Keys;
        for (var i = 0; i < keys.Count; i++)
        {
            var bit = InputFrame.KeyBit(keys[i].Key);
            if (input.KeyPressed(keys[i].Key))
            {
                _held |= bit;
            }
            else if (input.KeyReleased(keys[i].Key))
            {
                _held &= ~bit;
            }
        }

        if (input.BackPressed)
        {
            Back();
        }
    }

    protected override void OnAfterFrame()
    {
        Layout.OffsetMin = new Vector2(Layout.OffsetMin.X, BannerLift());
        var state = Kid.CurrentState;
        StateName.Text = state;
        var keys = WovenKidExample.Keys;
        for (var i = 0; i < keys.Count && i < Entries.Length; i++)
        {
            Entries[i].Color = keys[i].State == state ? EntryLit : EntryIdle;
            KeyCaps[i].Color = (_held & InputFrame.KeyBit(keys[i].Key)) != 0 ? CapDown : CapUp;
        }
    }

    /// <summary>The banner's height in canvas units; 0 while there is no ad manager or banner.</summary>
    private float BannerLift() =>
        AdsManager.instance is { HeightBanner: > 0f } ads ? ads.HeightBanner / (World.Screen.Height / ads.MainRect.Height) : 0f;

    /// <summary>Back to the menu (once, however often it is pressed).</summary>
    public void Back()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        MainSound.MS?.Play(MainSound.MS.CloseButton);
        LoadLogo.Active = true;
        RunSequence(LoadMenu());
    }

    private IEnumerator<Wait> LoadMenu()
    {
        yield return Wait.Seconds(LeaveDelay);
        World.LoadScene(SceneNames.Menu);
    }
}

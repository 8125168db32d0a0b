using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A small card with one line that shows for a few seconds and fades, for the grown-up watching:
/// where a kept picture went, or that it could not be kept. It counts real time and takes no presses.
/// </summary>
public sealed class UiNote : Behaviour
{
    /// <summary>Seconds the card stays, its fade included.</summary>
    public const float ShowSeconds = 2.5f;

    private const float FadeSeconds = 0.4f;

    /// <summary>The card's line.</summary>
    public UiText Line = null!;

    private float _left;

    /// <summary>Whether the card is on screen.</summary>
    public bool Showing => _left > 0f;

    /// <summary>Shows the card with <paramref name="text"/>, from the start of its time.</summary>
    public void Show(string text)
    {
        Line.Text = text;
        _left = ShowSeconds;
        Object.Active = true;
        Apply();
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left = MathF.Max(0f, _left - World.Time.UnscaledDelta);
        Apply();
        if (_left <= 0f)
        {
            Object.Active = false;
        }
    }

    private void Apply()
    {
        if (Object.Get<UiRect>() is { } rect)
        {
            rect.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        }
    }
}

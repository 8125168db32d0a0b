using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Shows a button faded while it cannot be pressed (the consent Ok before the tick).</summary>
internal sealed class DimmedWhileDisabled : Behaviour
{
    protected override void OnAfterFrame()
    {
        if (Object.Get<UiButton>() is { } button && Object.Get<UiImage>() is { } image)
        {
            image.Color = button.Interactable ? Color.White : Color.White.WithAlpha(0.4f);
        }
    }
}

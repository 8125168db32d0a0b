namespace Eggbloom.Platform;

/// <summary>
/// Makes the back key (Escape) press a screen's own way out: while no marked panel is up and a press
/// at this button's centre would reach it (nothing covers it, it is interactable and shown), the back
/// key clicks it. A back press is handled once a frame, by this or by the topmost panel.
/// </summary>
public sealed class BackKeyButton : Behaviour
{
    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        var world = World;
        if (!world.Input.BackPressed || Object.Get<UiButton>() is not { Interactable: true } button)
        {
            return;
        }

        if (Object.Get<UiRect>() is not { } rect || world.HitTestUi(rect.ScreenRect(world.Screen).Center) != button)
        {
            return;
        }

        if (ModalPanel.TryClaimBack(world))
        {
            button.Click();
        }
    }
}

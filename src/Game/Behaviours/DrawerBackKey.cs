using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The back key (Escape) closes the menu's settings drawer while it is open, unless a panel above
/// it takes the key first.
/// </summary>
public sealed class DrawerBackKey : Behaviour
{
    /// <summary>The drawer animator's state while it is open.</summary>
    public const string OpenState = "Open";

    /// <summary>What closes the drawer (the settings button's own action).</summary>
    public Action? Close { get; set; }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        var world = World;
        if (!world.Input.BackPressed || Object.Get<Animator>() is not { } drawer || !drawer.IsInState(OpenState))
        {
            return;
        }

        if (ModalPanel.TryClaimBack(world))
        {
            Close?.Invoke();
        }
    }
}

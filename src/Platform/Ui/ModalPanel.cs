namespace Eggbloom.Platform;

/// <summary>
/// Marks a panel that sits over the game and wants the player's whole attention (a prompt, the
/// grown-up's gate, a card of other games). While one is up the ad banner dims and takes no
/// presses, and the back key (Escape) goes to the topmost one: the highest canvas, and among
/// panels on one canvas the one opened last. A panel without a back action swallows the key.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    private long _openedAt;

    /// <summary>What the back key does while this panel is the topmost; null does nothing.</summary>
    public Action? OnBack { get; set; }

    /// <summary>Whether any marked panel of this engine is up now.</summary>
    public static bool AnyUp(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Service<Registry>() is { } r && r.Topmost() is not null;
    }

    /// <summary>
    /// Takes this frame's back press for a screen's own way out: false when a marked panel is up (the
    /// key is its) or the press was already handled this frame.
    /// </summary>
    public static bool TryClaimBack(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registry = engine.Service<Registry>();
        if (registry is null)
        {
            registry = new Registry();
            engine.SetService(registry);
        }

        if (registry.BackHandledFrame == engine.Time.FrameCount || registry.Topmost() is not null)
        {
            return false;
        }

        registry.BackHandledFrame = engine.Time.FrameCount;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnEnterWorld(Engine engine)
    {
        base.OnEnterWorld(engine);
        var registry = engine.Service<Registry>();
        if (registry is null)
        {
            registry = new Registry();
            engine.SetService(registry);
        }

        registry.Panels.Add(this);
        _openedAt = ++registry.Opened;
    }

    /// <inheritdoc/>
    protected internal override void OnLeaveWorld(Engine engine)
    {
        engine.Service<Registry>()?.Panels.Remove(this);
        base.OnLeaveWorld(engine);
    }

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree)
    {
        base.OnActiveChanged(activeInTree);
        if (activeInTree && Engine?.Service<Registry>() is { } registry)
        {
            _openedAt = ++registry.Opened;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        var world = World;
        if (!world.Input.BackPressed || world.Service<Registry>() is not { } registry)
        {
            return;
        }

        // One panel per press: the first panel to run this frame settles it for all of them.
        if (registry.BackHandledFrame == world.Time.FrameCount)
        {
            return;
        }

        if (registry.Topmost() is not { } top)
        {
            return;
        }

        registry.BackHandledFrame = world.Time.FrameCount;
        top.OnBack?.Invoke();
    }

    private int SortOrder => Object.Get<UiRect>()?.Canvas?.SortOrder ?? 0;

    /// <summary>The engine's marked panels.</summary>
    private sealed class Registry
    {
        public readonly List<ModalPanel> Panels = [];
        public long Opened;
        public long BackHandledFrame = -1;

        public ModalPanel? Topmost()
        {
            ModalPanel? top = null;
            foreach (var p in Panels)
            {
                if (!p.IsLive)
                {
                    continue;
                }

                if (top is null || p.SortOrder > top.SortOrder || (p.SortOrder == top.SortOrder && p._openedAt > top._openedAt))
                {
                    top = p;
                }
            }

            return top;
        }
    }
}

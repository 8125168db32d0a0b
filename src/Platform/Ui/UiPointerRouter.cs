namespace Eggbloom.Platform;

/// <summary>
/// Routes the pointer to the UI: the topmost element under the pointer takes a press; a click is a
/// press and a release over the same interactable button. The world sees every press as well.
/// When in the frame it runs is the engine's business (<see cref="Engine.Frame"/>).
/// </summary>
internal sealed class UiPointerRouter
{
    private readonly IReadOnlyList<Canvas> _canvases;
    private readonly InputState _input;
    private readonly ScreenInfo _screen;
    private readonly Action<UiButton> _runClick;
    private readonly List<Canvas> _canvasOrder = [];
    private UiButton? _heldButton;

    /// <param name="canvases">The engine's registered canvases.</param>
    /// <param name="input">The frame's sampled input.</param>
    /// <param name="screen">The screen, for element rectangles.</param>
    /// <param name="runClick">Runs a button's click (the engine guards it against faults).</param>
    public UiPointerRouter(IReadOnlyList<Canvas> canvases, InputState input, ScreenInfo screen, Action<UiButton> runClick)
    {
        _canvases = canvases;
        _input = input;
        _screen = screen;
        _runClick = runClick;
    }

    /// <summary>Delivers this frame's press and release to the buttons.</summary>
    public void Deliver()
    {
        if (_input.PointerPressed)
        {
            ReleaseHeld();
            var hit = HitTest(_input.PointerPosition);
            if (hit is { Interactable: true })
            {
                _heldButton = hit;
                hit.IsHeld = true;
            }
        }

        if (_input.PointerReleased && _heldButton is { } held)
        {
            _heldButton = null;
            held.IsHeld = false;
            if (held.IsLive && held.Interactable && held.Object.Get<UiRect>() is { } rect &&
                rect.ScreenRect(_screen).Contains(_input.PointerPosition))
            {
                _runClick(held);
            }
        }
    }

    /// <summary>Lets go of a held button without a click (an overlay took the input).</summary>
    public void ReleaseHeld()
    {
        if (_heldButton is { } held)
        {
            held.IsHeld = false;
            _heldButton = null;
        }
    }

    /// <summary>
    /// The button that a press at this screen point would reach, or null when the topmost element
    /// there is not a button (or nothing is there).
    /// </summary>
    public UiButton? HitTest(System.Numerics.Vector2 screenPoint)
    {
        // Stable insertion by sort order, as the view draws them: equal orders keep registration
        // order, and the last drawn is tested first.
        _canvasOrder.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsLive)
            {
                continue;
            }

            var at = _canvasOrder.Count;
            while (at > 0 && _canvasOrder[at - 1].SortOrder > c.SortOrder)
            {
                at--;
            }

            _canvasOrder.Insert(at, c);
        }

        for (var i = _canvasOrder.Count - 1; i >= 0; i--)
        {
            var found = HitTest(_canvasOrder[i].Object, screenPoint, out var blocked);
            if (found is not null || blocked)
            {
                return found;
            }
        }

        return null;
    }

    private UiButton? HitTest(SceneObject obj, System.Numerics.Vector2 p, out bool blocked)
    {
        blocked = false;
        if (!obj.Active)
        {
            return null;
        }

        for (var i = obj.ChildCount - 1; i >= 0; i--)
        {
            var found = HitTest(obj.GetChild(i), p, out blocked);
            if (found is not null || blocked)
            {
                return found;
            }
        }

        if (obj.Get<UiRect>() is not { } rect || !rect.ScreenRect(_screen).Contains(p))
        {
            return null;
        }

        if (obj.Get<UiButton>() is { Enabled: true } button)
        {
            blocked = true;
            return button;
        }

        if (obj.Get<UiImage>() is { Enabled: true, BlocksPresses: true })
        {
            blocked = true;
        }

        return null;
    }
}

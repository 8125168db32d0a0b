namespace Eggbloom.Platform;

// UI presses: the topmost element under the pointer takes a press; a click is a press and a
// release over the same interactable button. The world sees every press as well.
public sealed partial class Engine
{
    private UiButton? _heldButton;
    private readonly List<Canvas> _canvasOrder = [];

    private void DeliverUiPointer()
    {
        if (Input.PointerPressed)
        {
            ReleaseHeldButton();
            var hit = HitTestUi(Input.PointerPosition);
            if (hit is { Interactable: true })
            {
                _heldButton = hit;
                hit.IsHeld = true;
            }
        }

        if (Input.PointerReleased && _heldButton is { } held)
        {
            _heldButton = null;
            held.IsHeld = false;
            if (held.IsLive && held.Interactable && held.Object.Get<UiRect>() is { } rect &&
                rect.ScreenRect(Screen).Contains(Input.PointerPosition))
            {
                RunClick(held);
            }
        }
    }

    private void ReleaseHeldButton()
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
    public UiButton? HitTestUi(System.Numerics.Vector2 screenPoint)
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

        if (obj.Get<UiRect>() is not { } rect || !rect.ScreenRect(Screen).Contains(p))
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

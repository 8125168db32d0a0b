using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>A direction to move the focus in, as on the arrow keys (screen up is up).</summary>
public enum FocusMove
{
    /// <summary>Towards the top of the screen.</summary>
    Up,

    /// <summary>Towards the bottom of the screen.</summary>
    Down,

    /// <summary>Towards the left edge.</summary>
    Left,

    /// <summary>Towards the right edge.</summary>
    Right,
}

/// <summary>
/// Keyboard focus over the buttons of the panel in front: the visible, interactable buttons that a
/// press at their centre would reach, so buttons under an open panel or its shade are never focused. The
/// arrows move the focus to the nearest button in their direction; the host draws the ring and turns
/// a press of the focused button into a pointer tap at its centre, so it acts exactly like a click.
/// </summary>
public sealed class UiFocus
{
    // A button counts as lying in a direction when it is no further to the side than this many
    // times its distance ahead; the side offset also weighs this much more than the distance ahead.
    private const float ConeSlope = 2f;
    private const float SideWeight = 2f;
    private const float MinAlpha = 0.05f;

    private readonly List<UiButton> _front = [];
    private Vector2 _lastCentre;

    /// <summary>The focused button, or null.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>Whether the focus ring shows: from an arrow key until the mouse moves.</summary>
    public bool Shown { get; set; }

    /// <summary>The interactable buttons a press at their centre reaches, in hierarchy order. The list is reused.</summary>
    public IReadOnlyList<UiButton> FrontButtons(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _front.Clear();
        foreach (var canvas in engine.Canvases)
        {
            if (canvas.IsLive)
            {
                Collect(engine, canvas.Object);
            }
        }

        return _front;
    }

    /// <summary>The centre of a button in screen pixels (origin bottom-left).</summary>
    public static Vector2 CentreOf(UiButton button, ScreenInfo screen)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.Object.Get<UiRect>() is { } rect ? rect.ScreenRect(screen).Center : Vector2.Zero;
    }

    /// <summary>
    /// Keeps the focus on the front panel: when the focused button has left it (its panel closed, or
    /// another opened over it), the focus goes to the front button nearest to where it was.
    /// </summary>
    public UiButton? Refresh(Engine engine)
    {
        var front = FrontButtons(engine);
        if (Focused is { } f && front.Contains(f))
        {
            _lastCentre = CentreOf(f, engine.Screen);
            return f;
        }

        Focused = Focused is null ? null : Nearest(front, _lastCentre, engine.Screen);
        if (Focused is { } moved)
        {
            _lastCentre = CentreOf(moved, engine.Screen);
        }

        return Focused;
    }

    /// <summary>
    /// Moves the focus one button in <paramref name="direction"/>; with nothing focused yet, focuses
    /// the front button nearest the middle of the screen. Returns the focused button. While a live
    /// <see cref="IArrowKeyUser"/> takes the arrows, the focus stays.
    /// </summary>
    public UiButton? Move(Engine engine, FocusMove direction)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ArrowsTaken(engine))
        {
            return Focused;
        }

        var front = FrontButtons(engine);
        if (Focused is null || !front.Contains(Focused))
        {
            var from = Focused is null ? new Vector2(engine.Screen.Width, engine.Screen.Height) * 0.5f : _lastCentre;
            Focused = Nearest(front, from, engine.Screen);
        }
        else
        {
            var here = CentreOf(Focused, engine.Screen);
            var dir = direction switch
            {
                FocusMove.Up => Vector2.UnitY,
                FocusMove.Down => -Vector2.UnitY,
                FocusMove.Left => -Vector2.UnitX,
                _ => Vector2.UnitX,
            };
            UiButton? best = null;
            var bestScore = float.MaxValue;
            foreach (var b in front)
            {
                if (b == Focused)
                {
                    continue;
                }

                var d = CentreOf(b, engine.Screen) - here;
                var ahead = Vector2.Dot(d, dir);
                var side = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
                if (ahead < 1f || side > ahead * ConeSlope)
                {
                    continue;
                }

                var score = ahead + (side * SideWeight);
                if (score < bestScore)
                {
                    bestScore = score;
                    best = b;
                }
            }

            Focused = best ?? Focused;
        }

        if (Focused is { } f)
        {
            _lastCentre = CentreOf(f, engine.Screen);
        }

        return Focused;
    }

    /// <summary>Whether a live <see cref="IArrowKeyUser"/> takes the arrow keys now.</summary>
    public static bool ArrowsTaken(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var b in engine.BehavioursOf<Behaviour>())
        {
            if (b is IArrowKeyUser { TakesArrowKeys: true } && b.Enabled && b.Object.ActiveInTree)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets the focus (a scene change, or the host taking it away).</summary>
    public void Clear()
    {
        Focused = null;
        Shown = false;
    }

    private static UiButton? Nearest(IReadOnlyList<UiButton> buttons, Vector2 to, ScreenInfo screen)
    {
        UiButton? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in buttons)
        {
            var d = Vector2.DistanceSquared(CentreOf(b, screen), to);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }

        return best;
    }

    private void Collect(Engine engine, SceneObject obj)
    {
        if (!obj.Active || obj.IsDestroyed)
        {
            return;
        }

        if (obj.Get<UiButton>() is { Enabled: true, Interactable: true } button && obj.Get<UiRect>() is { } rect)
        {
            // A button slid off the screen (a closed drawer) or faded out is not there for the eye.
            var r = rect.ScreenRect(engine.Screen);
            var onScreen = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height).Contains(r.Center);
            if (r.Width > 0f && r.Height > 0f && onScreen && rect.EffectiveAlpha > MinAlpha && engine.HitTestUi(r.Center) == button)
            {
                _front.Add(button);
            }
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Collect(engine, obj.GetChild(i));
        }
    }
}

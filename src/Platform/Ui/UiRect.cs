using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (fraction of itself) and the offsets of its lower-left and upper-right corners from the
/// anchors. <see cref="AnchoredPosition"/> and <see cref="SizeDelta"/> are another view of the same
/// offsets. The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>The lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>The upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point the rectangle is placed and scaled about, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>Opacity multiplied into this element and everything under it.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The size beyond the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var ap = AnchoredPosition;
            OffsetMin = ap - value * Pivot;
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + SizeDelta * Pivot;
        set
        {
            var delta = value - AnchoredPosition;
            OffsetMin += delta;
            OffsetMax += delta;
        }
    }

    /// <summary>Places the element at a fixed size: anchors and pivot at <paramref name="anchor"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        OffsetMin = Vector2.Zero;
        OffsetMax = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by the given offsets.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>The element's rectangle in its canvas's units, with every parent's layout and scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parentRect = ParentRect();
            var amin = new Vector2(parentRect.X, parentRect.Y) + new Vector2(parentRect.Width, parentRect.Height) * AnchorMin;
            var amax = new Vector2(parentRect.X, parentRect.Y) + new Vector2(parentRect.Width, parentRect.Height) * AnchorMax;
            var min = amin + OffsetMin;
            var max = amax + OffsetMax;
            var scale = Object.LocalScale;
            if (scale.X != 1f || scale.Y != 1f)
            {
                var pivot = min + (max - min) * Pivot;
                min = pivot + (min - pivot) * new Vector2(scale.X, scale.Y);
                max = pivot + (max - pivot) * new Vector2(scale.X, scale.Y);
            }

            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Opacity of this element after its parents' alphas.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = Object.Parent; p is not null; p = p.Parent)
            {
                if (p.Get<UiRect>() is { } r)
                {
                    a *= r.Alpha;
                }
            }

            return a;
        }
    }

    /// <summary>The canvas this element belongs to, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var p = Object.Parent; p is not null; p = p.Parent)
            {
                if (p.Get<Canvas>() is { } c)
                {
                    return c;
                }
            }

            return Object.Get<Canvas>();
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom-left).</summary>
    public Rect ScreenRect(ScreenInfo screen)
    {
        var canvas = Canvas;
        var r = CanvasRect;
        if (canvas is null)
        {
            return r;
        }

        var s = canvas.ScaleTo(screen);
        return new Rect(r.X * s.X, r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    private Rect ParentRect()
    {
        var parent = Object.Parent;
        if (parent is null)
        {
            return default;
        }

        if (parent.Get<UiRect>() is { } pr)
        {
            return pr.CanvasRect;
        }

        return parent.Get<Canvas>() is { } c ? c.Rect : default;
    }
}

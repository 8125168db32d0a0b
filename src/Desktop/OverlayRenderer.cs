/*
 * Draws up to two independent overlays from the state it is handed, and changes none of it. The
 * pointer comes second, so it covers the ring where they overlap. Positions arrive with y counted
 * up from the bottom of the view, while Raylib counts down from the top, so both parts flip y
 * against the view height.
 */
using System.Numerics;
using Eggbloom.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Eggbloom.Desktop;

/// <summary>
/// Draws what the desktop adds over the game's UI: the keyboard focus ring around the focused
/// button and the gamepad's soft pointer, both in view pixels and sized to the view.
/// </summary>
internal static class OverlayRenderer
{
    private const float RingWidthPerHeight = 0.01f; // 7 px at 720 p
    private const float RingGapPerHeight = 0.006f;
    private const float PressedScale = 0.82f;

    private static readonly RColor RingOuter = new(255, 255, 255, 255);
    private static readonly RColor RingInner = new(255, 176, 32, 255);
    private static readonly RColor PointerShadow = new(40, 20, 60, 70);
    private static readonly RColor PointerHalo = new(255, 255, 255, 165);
    private static readonly RColor PointerEdge = new(166, 108, 255, 230);
    private static readonly RColor PointerCore = new(255, 213, 59, 235);
    private static readonly RColor PointerRim = new(255, 255, 255, 255);

    public static void Draw(ScreenInfo screen, UiFocus focus, GamepadPointer pad)
    {
        var h = screen.Height;
        if (focus.Shown && focus.Focused is { IsLive: true } button && button.Object.Get<UiRect>() is { } rect)
        {
            // The rectangle's top edge is YMax, hence h - r.YMax. Each side grows by gap plus
            // width: at a height of 720 that is 4.32 + 7.2 = 11.52 pixels, so the box is 23.04
            // wider than the button.
            var r = rect.ScreenRect(screen);
            var gap = RingGapPerHeight * h;
            var width = RingWidthPerHeight * h;
            var box = new Rectangle(r.X - gap - width, h - r.YMax - gap - width, r.Width + (2f * (gap + width)), r.Height + (2f * (gap + width)));
            var roundness = 0.5f;
            Raylib.DrawRectangleRoundedLinesEx(box, roundness, 12, width, RingInner);
            var outer = new Rectangle(box.X - (width * 0.5f), box.Y - (width * 0.5f), box.Width + width, box.Height + width);
            Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, width * 0.45f, RingOuter);
        }

        if (pad.Visible)
        {
            var radius = GamepadPointer.RadiusPerHeight * h * (pad.Held ? PressedScale : 1f);
            var c = new Vector2(pad.Position.X, h - pad.Position.Y);
            // Painted from back to front: the shadow sits slightly lower, and the core, smaller
            // than the rim disc, leaves a white band between 0.5 and 0.62 of the radius.
            Raylib.DrawCircleV(c + new Vector2(0f, radius * 0.18f), radius * 1.08f, PointerShadow);
            Raylib.DrawCircleV(c, radius, PointerHalo);
            Raylib.DrawRing(c, radius * 0.86f, radius, 0f, 360f, 48, PointerEdge);
            Raylib.DrawCircleV(c, radius * 0.62f, PointerRim);
            Raylib.DrawCircleV(c, radius * 0.5f, PointerCore);
        }
    }
}

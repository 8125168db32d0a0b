/*
 * Builds interface objects in layers: Panel and Box create an object with its rectangle, Image and
 * Text add a visual to a Box, and Button adds a press handler to an Image. Each builder attaches
 * the new object to the given parent at once and returns it, so callers can add more components or
 * children.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Small builders for UI scene data: canvases, panels, images, buttons and texts.</summary>
public static class UiKit
{
    /// <summary>
    /// Anchors run from 0 to 1, with x to the right and y upwards. Offsets that move inwards from
    /// the top or right edge are therefore negative.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);

    /// <summary>A canvas root at the 1280 × 720 reference resolution.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A full-size element over its parent, optionally coloured.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Color? color = null, float cornerRadius = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiRect().Stretch());
        // Without a colour no UiImage is added, which lets the caller add its own, as the menu's
        // FilterOpen does.
        if (color is { } c)
        {
            o.Add(new UiImage { Color = c, CornerRadius = cornerRadius });
        }

        return o;
    }

    /// <summary>A fixed-size element anchored (and pivoted) at <paramref name="anchor"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        // The anchor is also the pivot: TopLeft with position (24, -24) puts the element's
        // top-left corner 24 units in from both edges.
        o.Add(new UiRect().Place(anchor, position, size));
        return o;
    }

    public static SceneObject Image(SceneObject parent, string name, Picture? picture, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = Box(parent, name, anchor, position, size);
        // With no picture the element is a plain block of colour filling its size, so the aspect
        // is left free. A caller that sets a picture later must turn PreserveAspect on itself.
        o.Add(new UiImage { Picture = picture, Color = color ?? Color.White, PreserveAspect = picture is not null });
        return o;
    }

    /// <summary>A picture button bound to an operation.</summary>
    public static SceneObject Button(SceneObject parent, string name, Picture? picture, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, Color? color = null)
    {
        var o = Image(parent, name, picture, anchor, position, size, color);
        // The button shares its object with the image, so callers can reach either through Get on
        // the result.
        o.Add(new UiButton()).OnClick(onClick);
        return o;
    }

    /// <summary>A picture button bound to an operation with an index.</summary>
    public static SceneObject Button(SceneObject parent, string name, Picture? picture, Vector2 anchor, Vector2 position, Vector2 size, Action<int> onClick, int argument, Color? color = null)
    {
        var o = Image(parent, name, picture, anchor, position, size, color);
        // The argument is fixed at build time, which lets several buttons share one handler, as
        // the five rating stars do.
        o.Add(new UiButton()).OnClick(onClick, argument);
        return o;
    }

    /// <summary>A hidden one-line note card (<see cref="UiNote"/>) that shows for a few seconds when told.</summary>
    public static UiNote Note(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var note = Box(parent, name, anchor, position, new Vector2(width, 64f));
        note.Add(new UiImage { Color = Color.FromHex(0xFFF1C9).WithAlpha(0.96f), CornerRadius = 32f, BlocksPresses = false });
        // The line is 20 narrower than the card, leaving 10 units at each side.
        var line = Text(note, "Line", "", 28f, Center, Vector2.Zero, new Vector2(width - 20f, 56f), Color.FromHex(0x5A3B1E));
        note.Active = false;
        // Returns the behaviour, not the object as the other builders do, because callers tell the
        // note when to show.
        return note.Add(new UiNote { Line = line.Get<UiText>()! });
    }

    public static SceneObject Text(SceneObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Box(parent, name, anchor, position, size);
        // A null colour stands for the default dark text, since a Color made by FromHex can't be a
        // default parameter value in C#.
        o.Add(new UiText { Text = text, FontSize = fontSize, Color = color ?? Color.FromHex(0x3B2A4A), Align = align });
        return o;
    }
}

using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Paints a toy's 192 × 192 portrait from its look.</summary>
public static class ToyPortrait
{
    public static Picture Paint(ToyLook look)
    {
        var p = Painter.New(IconKit.Size, IconKit.Size, $"Portrait {look.Name}", Color.Clear);
        p.Circle(IconKit.Center, 60f, look.Main);
        return p.Done();
    }
}

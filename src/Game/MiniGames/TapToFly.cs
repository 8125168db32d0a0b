using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The flight's control: a press anywhere that is not on a button, the space bar or the up arrow
/// makes the dragon jump. Lives on the flight's panel, so it listens only while a flight is shown;
/// a paused game (time scale 0) takes no jumps.
/// </summary>
public sealed class TapToFly : Behaviour, IArrowKeyUser
{
    public DragonCastle Dragon = null!;

    /// <summary>The hand that shows where to tap; gone after the first jump.</summary>
    public SceneObject? Hint;

    /// <summary>The up arrow flies while a flight is under way; paused, the arrows move the focus again.</summary>
    public bool TakesArrowKeys => World.Time.Scale > 0f && Dragon.IsLive;

    protected override void OnFrame()
    {
        if (World.Time.Scale <= 0f || !Dragon.IsLive)
        {
            return;
        }

        var input = World.Input;
        var tapped = input.PointerPressed && World.HitTestUi(input.PointerPosition) is null;
        if (tapped || input.KeyPressed(SpecialKey.Space) || input.KeyPressed(SpecialKey.Up))
        {
            Dragon.Jump();
            if (Hint is { Active: true })
            {
                Hint.Active = false;
            }
        }
    }
}

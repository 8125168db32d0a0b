using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Lets a child tap a figure to make it play its next animation. The tap is tested with a ray
/// from the main camera against this object's colliders; presses on buttons are left to the UI.
/// </summary>
public sealed class TapToPlay : Behaviour
{
    internal static readonly int NextId = Animator.ParameterId(ToyAnimations.NextTrigger);

    /// <summary>The animator that receives "Next Animation".</summary>
    public Animator? Figure { get; set; }

    /// <summary>How many taps landed on the figure.</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// The object under a press made this frame, by a ray from the main camera; none when nothing
    /// was pressed, the press is on a button, or the ray meets nothing.
    /// </summary>
    public static SceneObject? PressedObject(Engine world)
    {
        var input = world.Input;
        if (!input.PointerPressed || world.HitTestUi(input.PointerPosition) is not null || world.MainCamera is not { } camera)
        {
            return null;
        }

        var (origin, direction) = camera.ScreenPointToRay(input.PointerPosition);
        return world.Physics3D.Raycast(origin, direction, out var hit) ? hit.Object : null;
    }

    protected override void OnFrame()
    {
        if (Figure is null || PressedObject(World) != Object)
        {
            return;
        }

        Taps++;
        Figure.SetTrigger(NextId);
        MainSound.MS?.Play(MainSound.MS.ClickButton);
    }
}

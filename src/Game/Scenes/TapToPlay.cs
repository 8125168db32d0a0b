using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Lets a child tap a figure to make it play its next animation. The tap is tested with a ray
/// from the main camera against this object's colliders; presses on buttons are left to the UI.
/// </summary>
public sealed class TapToPlay : Behaviour
{
    private static readonly int NextId = Animator.ParameterId(ToyAnimations.NextTrigger);

    /// <summary>The animator that receives "Next Animation".</summary>
    public Animator? Figure { get; set; }

    /// <summary>How many taps landed on the figure.</summary>
    public int Taps { get; private set; }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!input.PointerPressed || Figure is null || World.HitTestUi(input.PointerPosition) is not null)
        {
            return;
        }

        var camera = World.MainCamera;
        if (camera is null)
        {
            return;
        }

        var (origin, direction) = camera.ScreenPointToRay(input.PointerPosition);
        if (!World.Physics3D.Raycast(origin, direction, out var hit) || hit.Object != Object)
        {
            return;
        }

        Taps++;
        Figure.SetTrigger(NextId);
        MainSound.MS?.Play(MainSound.MS.ClickButton);
    }
}

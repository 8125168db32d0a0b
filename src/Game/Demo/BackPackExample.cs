using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Lets R and W swing the backpack's tail: R pressed while the tail sways idly sets it running,
/// W pressed sets it walking, and the key's release, once the tail is in that state, sets it idle
/// again. At most one key event is handled a frame, the first of R pressed, R released, W pressed,
/// W released that happened.
/// </summary>
public sealed class BackPackExample : Behaviour
{
    /// <summary>The state machine of this object.</summary>
    public Animator anim = null!;

    public int tailSwagIdle;
    public int tailSwagRun;
    public int tailSwagWalk;

    protected override void OnBegin()
    {
        anim = Object.Get<Animator>()!;
        tailSwagIdle = Animator.ParameterId(nameof(tailSwagIdle));
        tailSwagRun = Animator.ParameterId(nameof(tailSwagRun));
        tailSwagWalk = Animator.ParameterId(nameof(tailSwagWalk));
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.KeyPressed('R'))
        {
            Handle(nameof(tailSwagIdle), run: true, idle: false, walk: false);
        }
        else if (input.KeyReleased('R'))
        {
            Handle(nameof(tailSwagRun), run: false, idle: true, walk: false);
        }
        else if (input.KeyPressed('W'))
        {
            Handle(nameof(tailSwagIdle), run: false, idle: false, walk: true);
        }
        else if (input.KeyReleased('W'))
        {
            Handle(nameof(tailSwagWalk), run: false, idle: true, walk: false);
        }
    }

    private void Handle(string requiredState, bool run, bool idle, bool walk)
    {
        if (!anim.IsInState(requiredState))
        {
            return;
        }

        anim.SetBool(tailSwagRun, run);
        anim.SetBool(tailSwagIdle, idle);
        anim.SetBool(tailSwagWalk, walk);
    }
}

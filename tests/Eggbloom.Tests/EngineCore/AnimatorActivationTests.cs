/*
 * Checks that switching a parent object off and on restarts the animator on its child. The panel
 * is first opened and left until the fade is over, then parameters are set, and after the second
 * opening the state, pose and parameters must all be back at their beginnings.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class AnimatorActivationTests
{
    [Fact]
    public void An_animator_starts_over_from_its_first_state_each_time_its_object_is_activated()
    {
        var fadeIn = new AnimationClip("In", 0.3f, false, [new AnimationTrack("", AnimatedProperty.Alpha, [Keyframe.At(0f, 0f), Keyframe.At(0.3f, 1f)])]);
        var graph = new AnimatorGraph(
            [new AnimatorState("In", fadeIn), new AnimatorState("Out", null)],
            [new AnimatorTransition("In", "Out", [new Condition("Close", ConditionKind.Trigger)])],
            ["Held"],
            ["Close", "Unused"]);
        var panel = new SceneObject("Panel") { Active = false };
        var card = new SceneObject("Card", panel);
        card.Add(new UiRect());
        var animator = card.Add(new Animator(graph));
        var host = TestWorld.Host(("A", _ => [panel]));

        panel.Active = true;
        host.Step(30);
        Assert.Equal(1f, card.Get<UiRect>()!.Alpha);
        // No transition reads either parameter, so only the restart can clear them.
        animator.SetBool("Held", true);
        animator.SetTrigger("Unused");

        // Closing and opening the panel again plays the card's opening from the start.
        panel.Active = false;
        host.Step();
        panel.Active = true;
        host.Step();

        Assert.True(animator.IsInState("In"));
        // One 60th of a second into a 0.3 s fade gives an alpha near 0.06, whereas a clip that had
        // not restarted would still show 1.
        Assert.InRange(card.Get<UiRect>()!.Alpha, 0f, 0.2f);
        Assert.False(animator.GetBool("Held"));
        Assert.False(animator.IsTriggerSet("Unused"));
    }
}

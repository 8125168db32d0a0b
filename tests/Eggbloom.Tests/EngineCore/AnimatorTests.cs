/*
 * Runs a three-state graph through a headless host to check how bools, triggers, exit times and
 * clips act together. Build puts the animated box straight into the running engine, and the tests
 * then set parameters and step frames. Idle and Spin have no clip, so only Open, which grows the
 * box from 1 to 2 over one second, changes its scale.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public sealed class AnimatorTests
{
    private static Animator Build(HeadlessHost host)
    {
        var grow = new AnimationClip("Grow", 1f, false, [new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0, 1, 1, 1), Keyframe.At(1, 2, 2, 2)])]);
        var graph = new AnimatorGraph(
            [new AnimatorState("Idle", null), new AnimatorState("Open", grow), new AnimatorState("Spin", null)],
            [
                new AnimatorTransition("Idle", "Open", [new Condition("Open Box", ConditionKind.IsTrue)]),
                new AnimatorTransition("Open", "Spin", [new Condition("Next Animation", ConditionKind.Trigger)], ExitTime: 1f),
            ],
            ["Open Box"],
            ["Next Animation"]);
        var o = new SceneObject("box");
        var a = o.Add(new Animator(graph));
        host.Engine.Add(o);
        return a;
    }

    [Fact]
    public void Bools_and_triggers_move_the_state_and_clips_drive_the_object()
    {
        var host = TestWorld.Host(("A", _ => []));
        var a = Build(host);
        host.Step(5);
        Assert.True(a.IsInState("Idle"));

        // The bool is set here through its id and in the next test by name; both reach the same
        // parameter.
        a.SetBool(Animator.ParameterId("Open Box"), true);
        host.Step(30);
        Assert.True(a.IsInState("Open"));
        // Thirty frames are about half of the one-second clip, so the scale should be close to
        // 1.5.
        Assert.InRange(a.Object.LocalScale.X, 1.2f, 1.8f);

        a.SetTrigger("Next Animation"); // waits for the clip to finish (exit time)
        host.Step(10);
        Assert.True(a.IsInState("Open"));
        // After 40 frames the clip was unfinished and the trigger had to stay pending. These 30
        // bring the total to 70, past the 60 the clip needs, and the transition uses the trigger
        // up.
        host.Step(30);
        Assert.True(a.IsInState("Spin"));
        Assert.False(a.IsTriggerSet("Next Animation"));
        // Spin drives nothing, so the box keeps the last scale that Open gave it.
        Assert.Equal(new Vector3(2, 2, 2), a.Object.LocalScale);
    }

    [Fact]
    public void A_disabled_animator_holds_its_state_and_object()
    {
        var host = TestWorld.Host(("A", _ => []));
        var a = Build(host);
        a.SetBool("Open Box", true);
        host.Step(20);
        var scale = a.Object.LocalScale;
        a.Enabled = false;
        // Sixty further frames would have finished the growth if the disabled animator were still
        // advancing.
        host.Step(60);
        Assert.Equal(scale, a.Object.LocalScale);
        Assert.True(a.IsInState("Open"));
    }

    [Fact]
    public void Parameter_ids_are_stable_and_distinct()
    {
        Assert.Equal(Animator.ParameterId("Walk"), Animator.ParameterId("Walk"));
        Assert.NotEqual(Animator.ParameterId("Walk"), Animator.ParameterId("Run"));
    }
}

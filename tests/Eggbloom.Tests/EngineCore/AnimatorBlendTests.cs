/*
 * Drives small animator graphs frame by frame through a headless host and reads the state and pose
 * after each step. Most clips hold a constant pose, so movement seen between two states comes from
 * the cross-fade and not from a clip. Run builds the object and brings it to its first state, and
 * TwoStates supplies a pair of states that fade into each other on one bool. The layer test
 * instead uses transitions without a duration, which switch within a single step.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

/// <summary>Cross-fading transitions and layers of the animator.</summary>
public sealed class AnimatorBlendTests
{
    private const float Fade = 0.2f;
    private const int FadeFrames = 12; // 0.2 s at 60 frames a second
    private const int FrameCap = 120;

    private static AnimationClip Hold(string name, params AnimationTrack[] tracks) => new(name, 1f, true, tracks);

    /// <summary>
    /// A lone keyframe at time 0 keeps the value constant for the whole looping clip.
    /// </summary>
    private static AnimationTrack Pos(float x, string path = "") => new(path, AnimatedProperty.Position, [Keyframe.At(0f, x)]);

    /// <summary>
    /// The angle goes in the second component, the Y axis, with X given as 0.
    /// </summary>
    private static AnimationTrack Yaw(float degrees, string path = "") => new(path, AnimatedProperty.Rotation, [Keyframe.At(0f, 0f, degrees)]);

    /// <summary>
    /// The setUp callback runs before the animator is added, so children and starting values are in
    /// place when it first poses the object. The one step leaves the graph in its first state.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Run(AnimatorGraph graph, Action<SceneObject>? setUp = null)
    {
        var o = new SceneObject("figure");
        setUp?.Invoke(o);
        var a = o.Add(new Animator(graph));
        var host = TestWorld.Host(("A", _ => [o]));
        host.Step();
        return (host, a);
    }

    /// <summary>
    /// The same bool drives both directions, so a test turns the figure round by flipping "go", and
    /// in either state at most one transition can hold.
    /// </summary>
    private static AnimatorGraph TwoStates(AnimationClip a, AnimationClip b) => new(
        [new AnimatorState("A", a), new AnimatorState("B", b)],
        [
            new AnimatorTransition("A", "B", [new Condition("go", ConditionKind.IsTrue)], Duration: Fade),
            new AnimatorTransition("B", "A", [new Condition("go", ConditionKind.IsFalse)], Duration: Fade),
        ],
        ["go"],
        []);

    [Fact]
    public void A_fade_keeps_the_old_state_until_its_time_is_up_and_moves_the_pose_steadily_to_the_new_clip()
    {
        var (host, a) = Run(TwoStates(Hold("A", Pos(0f)), Hold("B", Pos(1f))));
        a.SetBool("go", true);

        var last = 0f;
        // The step that notices the bool is already frame 1 of the fade. Frames 1 to 11 must
        // therefore still read A while x strictly rises, and the 12th completes the change.
        for (var frame = 1; frame < FadeFrames; frame++)
        {
            host.Step();
            Assert.True(a.IsInState("A"), $"frame {frame} of the fade already reads {a.CurrentState}");
            Assert.True(a.IsInTransition());
            Assert.Equal("B", a.NextState());
            var x = a.Object.LocalPosition.X;
            Assert.True(x > last && x < 1f, $"frame {frame}: x = {x} after {last}");
            last = x;
        }

        host.Step();
        Assert.True(a.IsInState("B"));
        Assert.False(a.IsInTransition());
        Assert.Equal("", a.NextState());
        Assert.Equal(1f, a.Object.LocalPosition.X);
    }

    [Fact]
    public void Rotations_fade_the_short_way_round()
    {
        // 350° to 10°: halfway is 0°, never the 180° a plain mix of the angles would pass through.
        var (host, a) = Run(TwoStates(Hold("A", Yaw(350f)), Hold("B", Yaw(10f))));
        a.SetBool("go", true);
        host.Step(FadeFrames / 2);
        // The forward vector's Z is the cosine of the yaw: 1 when facing 0°, but -1 at the 180°
        // that a plain average of 350 and 10 would give.
        var forward = Vector3.Transform(Vector3.UnitZ, a.Object.LocalRotation);
        Assert.True(forward.Z > 0.99f, $"halfway the figure faces {forward}");
        host.Step(FadeFrames);
        Assert.Equal(10f, a.Object.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void No_other_transition_starts_during_a_fade_and_the_waiting_one_follows_it()
    {
        var (host, a) = Run(TwoStates(Hold("A", Pos(0f)), Hold("B", Pos(1f))));
        a.SetBool("go", true);
        host.Step(3);
        a.SetBool("go", false); // B → A holds now, but the fade into B must finish first
        // Three frames have run, and 12 - 4 = 8 more make 11, the last frame on which A is still
        // current. The single step after that is the 12th.
        host.Step(FadeFrames - 4);
        Assert.True(a.IsInState("A") && a.NextState() == "B");
        host.Step();
        Assert.True(a.IsInState("B"));

        // The very next step starts the way back.
        host.Step();
        Assert.True(a.IsInState("B") && a.NextState() == "A");
        var frames = 0;
        // The cap turns a fade that never ends into a failed assertion instead of a hung test run.
        while (!a.IsInState("A") && frames++ < FrameCap)
        {
            host.Step();
        }

        Assert.True(a.IsInState("A"), "the fade back to A never ended");
        Assert.Equal(0f, a.Object.LocalPosition.X);
    }

    [Fact]
    public void A_track_only_the_new_clip_drives_moves_from_where_its_target_stands()
    {
        // Only B has a scale track, so the fade has to start from the object's own scale of 3.
        // Halfway it should be near 2, and the range used below rules out both an early jump to 1
        // and no movement at all.
        var grow = new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0f, 1f, 1f, 1f)]);
        var (host, a) = Run(TwoStates(Hold("A", Pos(0f)), Hold("B", Pos(1f), grow)), o => o.LocalScale = new Vector3(3f));
        Assert.Equal(new Vector3(3f), a.Object.LocalScale);
        a.SetBool("go", true);
        host.Step(FadeFrames / 2);
        Assert.InRange(a.Object.LocalScale.X, 1.05f, 2.95f);
        host.Step(FadeFrames);
        Assert.Equal(Vector3.One, a.Object.LocalScale);
    }

    [Fact]
    public void Layers_run_their_own_states_on_shared_parameters_and_a_later_layer_wins_a_shared_track()
    {
        // Both layers write the position of "Eye". Walking moves the body's value for it from 0 to
        // 5, so an eye that stays at 0.5 shows that the face layer, listed second, has the last
        // word.
        var body = new AnimatorLayer("Body",
            [new AnimatorState("Still", Hold("Still", Pos(0f), Pos(0f, "Eye"))), new AnimatorState("Walk", Hold("Walk", Pos(2f), Pos(5f, "Eye")))],
            [new AnimatorTransition("Still", "Walk", [new Condition("walk", ConditionKind.IsTrue)])]);
        var face = new AnimatorLayer("Face",
            [new AnimatorState("Open", Hold("Open", Pos(0.5f, "Eye"))), new AnimatorState("Shut", Hold("Shut", Pos(-0.5f, "Eye")))],
            [new AnimatorTransition("Open", "Shut", [new Condition("blink", ConditionKind.Trigger)])]);
        var graph = new AnimatorGraph([body, face], ["walk"], ["blink"]);
        var (host, a) = Run(graph, o => _ = new SceneObject("Eye", o));
        var eye = a.Object.Find("Eye")!;

        Assert.Equal(0.5f, eye.LocalPosition.X);
        a.SetBool("walk", true);
        host.Step();
        Assert.True(a.IsInState("Walk"));
        Assert.True(a.IsInState(1, "Open"));
        Assert.Equal(2f, a.Object.LocalPosition.X);
        Assert.Equal(0.5f, eye.LocalPosition.X);

        a.SetTrigger("blink");
        host.Step();
        Assert.Equal("Walk", a.CurrentStateOf(0));
        Assert.Equal("Shut", a.CurrentStateOf(1));
        Assert.Equal(-0.5f, eye.LocalPosition.X);
        // The graph has two layers, so index 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.CurrentStateOf(2));
    }

    /// <summary>
    /// The check happens when the layer is constructed, so a bad duration fails before any animator
    /// runs.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_blend_time_that_is_not_a_length_of_time_is_refused(float duration) =>
        Assert.Throws<ArgumentException>(() => new AnimatorLayer("L", [new AnimatorState("A", null)], [new AnimatorTransition("A", "A", [], Duration: duration)]));
}

/*
 * Sends key events to the demo scene and checks how the kid's and the tail's animators answer. Two
 * things are watched separately: the bool parameters, which change in the frame of the event, and
 * the current state, which follows only when the fade is over. Until then the animator still
 * reports the old state, and that decides whether a press or a release is accepted. DemoHost.Press
 * and Release end with a step, so events meant for one frame must go into one call or be queued
 * with KeyDown first. The last two tests check the parameter identifiers and the graphs that this
 * rests on.
 */
using System.Reflection;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Demo;

/// <summary>The letter keys drive the kid's and the tail's state machines, one key event a frame.</summary>
public sealed class KidKeyTests
{
    /// <summary>
    /// The second entry is both the state's name and its parameter's name, so one string serves
    /// KidTrue and KidReaches. Idle has no key: it is reached by release.
    /// </summary>
    public static TheoryData<char, string> KeyTable => new()
    {
        { 'W', "Walk" }, { 'Q', "Jump" }, { 'E', "Celebrates" }, { 'R', "Run" }, { 'T', "BadgerPawAttack" },
        { 'Y', "BalloonFishDive" }, { 'U', "BalloonFishFloat" }, { 'I', "BalloonFishSwim" }, { 'O', "FoxJump" },
        { 'P', "KoalaClimb" }, { 'A', "KoalaClimbReachTop" }, { 'S', "KoalaJumpToClimb" }, { 'D', "Collect" }, { 'F', "FallSitted" },
    };

    [Theory]
    [MemberData(nameof(KeyTable))]
    public void Every_key_sends_the_idle_kid_into_its_state_and_its_release_brings_it_back(char key, string state)
    {
        var demo = DemoHost.Start();
        Assert.True(demo.Kid.IsInState("Idle"));

        demo.Press(key);
        // KidTrue lists every true parameter, so this also proves that Idle was switched off in
        // the same frame.
        Assert.Equal([state], demo.KidTrue());
        demo.KidReaches(state);
        // Half a second at 60 frames a second, in which a state that ends by itself would show.
        demo.Host.Step(30);
        Assert.True(demo.Kid.IsInState(state), $"{state} left on its own for {demo.Kid.CurrentState}");

        demo.Release(key);
        Assert.Equal(["Idle"], demo.KidTrue());
        demo.KidReaches("Idle");
    }

    [Fact]
    public void Keys_pressed_in_the_same_frame_handle_only_the_first_in_test_order()
    {
        var demo = DemoHost.Start();
        // Q is sent first on purpose: W still wins, so the order of the tests in the behaviour
        // decides, not the order of the events.
        demo.Press('Q', 'W');
        Assert.Equal(["Walk"], demo.KidTrue());
        demo.KidReaches("Walk");
        demo.Host.Step(20);
        Assert.True(demo.Kid.IsInState("Walk"));
    }

    [Fact]
    public void When_the_first_event_of_a_frame_does_not_fit_the_state_no_later_event_is_tried()
    {
        var demo = DemoHost.Start();
        demo.Press('Q');
        demo.KidReaches("Jump");

        // W pressed comes first and needs the idle kid; Q released would have fitted, but is never tested.
        demo.Host.KeyDown('W');
        // Release makes the step, so the W queued just before it arrives in the same frame as this
        // key-up.
        demo.Release('Q');
        Assert.Equal(["Jump"], demo.KidTrue());
        demo.Host.Step(20);
        Assert.True(demo.Kid.IsInState("Jump"));
    }

    [Fact]
    public void A_press_while_the_kid_is_not_idle_changes_nothing()
    {
        var demo = DemoHost.Start();
        demo.Press('W');
        demo.KidReaches("Walk");
        // None of these keys is let go again, and W stays down throughout, so the presses pile up
        // without any release to react to.
        foreach (var key in "QERTYUIOPASDF")
        {
            demo.Press(key);
            Assert.Equal(["Walk"], demo.KidTrue());
            Assert.True(demo.Kid.IsInState("Walk"), $"{key} moved the walking kid to {demo.Kid.CurrentState}");
            // The current state stays the same during a fade, so a wrongly started transition
            // would slip past the check above.
            Assert.False(demo.Kid.IsInTransition(), $"{key} started a fade to {demo.Kid.NextState()}");
        }
    }

    [Fact]
    public void A_release_during_the_fade_in_changes_nothing_and_a_later_release_brings_the_kid_back()
    {
        var demo = DemoHost.Start();
        demo.Press('W');
        // Press has stepped one frame: the fade runs, the current state is still Idle and only
        // NextState names Walk. The release below comes too early for this reason.
        Assert.True(demo.Kid.IsInState("Idle") && demo.Kid.NextState() == "Walk", "the press should start a fade into Walk");

        demo.Release('W');
        Assert.Equal(["Walk"], demo.KidTrue());
        demo.KidReaches("Walk");
        demo.Host.Step(30);
        Assert.True(demo.Kid.IsInState("Walk"), "the kid should keep walking after the early release");

        // The key is already up, yet this second key-up event counts: the kid reacts to the event
        // and to being in Walk, not to whether the key is held.
        demo.Release('W');
        Assert.Equal(["Idle"], demo.KidTrue());
        demo.KidReaches("Idle");
    }

    [Fact]
    public void A_key_pressed_during_a_fade_in_takes_over_once_the_fade_is_over()
    {
        // The first fade is still running, so the kid counts as idle and the second press is handled.
        var demo = DemoHost.Start();
        demo.Press('W');
        demo.Press('Q');
        // Walk must be off again; with both parameters true the graph would have two states to go
        // to.
        Assert.Equal(["Jump"], demo.KidTrue());
        demo.KidReaches("Jump");
        demo.Release('Q');
        demo.KidReaches("Idle");
        // W has been down since the start. Its release finds the kid idle and not walking, so the
        // parameters stay as they are.
        demo.Release('W');
        Assert.Equal(["Idle"], demo.KidTrue());
    }

    [Theory]
    [InlineData('R', "Run", "tailSwagRun")]
    [InlineData('W', "Walk", "tailSwagWalk")]
    public void R_and_W_drive_the_kid_and_the_tail_in_the_same_frame(char key, string kidState, string tailState)
    {
        var demo = DemoHost.Start();
        demo.Press(key);
        Assert.Equal([kidState], demo.KidTrue());
        // The tail has its own animator and parameters, so both sets are checked after the same
        // single frame.
        Assert.Equal([tailState], demo.TailTrue());
        demo.KidReaches(kidState);
        demo.TailReaches(tailState);

        demo.Release(key);
        Assert.Equal(["Idle"], demo.KidTrue());
        Assert.Equal(["tailSwagIdle"], demo.TailTrue());
        demo.KidReaches("Idle");
        demo.TailReaches("tailSwagIdle");
    }

    [Fact]
    public void The_kid_and_the_tail_each_take_the_first_of_their_own_test_order()
    {
        // The kid tests W before R, the tail R before W.
        var demo = DemoHost.Start();
        demo.Press('R', 'W');
        Assert.Equal(["Walk"], demo.KidTrue());
        Assert.Equal(["tailSwagRun"], demo.TailTrue());
    }

    [Fact]
    public void The_tail_ignores_presses_while_it_is_not_idle_and_its_releases_before_it_arrives()
    {
        var demo = DemoHost.Start();
        demo.Press('R');
        demo.Release('R'); // still fading in: nothing
        Assert.Equal(["tailSwagRun"], demo.TailTrue());
        demo.TailReaches("tailSwagRun");
        demo.Press('W'); // not idle: nothing
        Assert.Equal(["tailSwagRun"], demo.TailTrue());
        // R came up earlier, during the fade. Only this second key-up meets the tail in
        // tailSwagRun and takes effect.
        demo.Release('R');
        Assert.Equal(["tailSwagIdle"], demo.TailTrue());
        demo.TailReaches("tailSwagIdle");
    }

    [Fact]
    public void Other_keys_leave_the_tail_alone()
    {
        var demo = DemoHost.Start();
        demo.Press('Q');
        demo.Host.Step(30);
        Assert.True(demo.Tail.IsInState("tailSwagIdle"));
        // The tail starts in its idle state with no parameter true; tailSwagIdle becomes true only
        // after a release has been handled.
        Assert.Empty(demo.TailTrue());
    }

    [Theory]
    [InlineData(typeof(WovenKidExample), new[] { "Idle", "Walk", "Run", "BadgerPawAttack", "BalloonFishDive", "BalloonFishFloat", "BalloonFishSwim", "Celebrates", "Jump", "FoxJump", "KoalaClimb", "KoalaClimbReachTop", "KoalaJumpToClimb", "Collect", "FallSitted" })]
    [InlineData(typeof(BackPackExample), new[] { "tailSwagIdle", "tailSwagRun", "tailSwagWalk" })]
    public void At_start_each_parameter_field_holds_the_identifier_of_its_own_name(Type behaviour, string[] names)
    {
        var demo = DemoHost.Start();
        var owner = behaviour == typeof(WovenKidExample) ? demo.Kid.Object : demo.Tail.Object;
        var instance = owner.Components.Single(c => c.GetType() == behaviour);
        // Picks out the public int fields by reflection. Another public int field on the behaviour
        // would fail the name comparison below, even if it had nothing to do with animation.
        var fields = behaviour.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(int)).ToArray();
        Assert.Equal(names, fields.Select(f => f.Name));
        foreach (var f in fields)
        {
            // An identifier stored in the wrong field would make a key switch on another state's
            // parameter.
            Assert.Equal(Animator.ParameterId(f.Name), (int)f.GetValue(instance)!);
        }

        Assert.Same(owner.Get<Animator>(), behaviour.GetField("anim")!.GetValue(instance));
    }

    [Fact]
    public void The_state_machines_have_the_named_states_on_layer_0_and_the_names_as_distinct_parameters()
    {
        var kid = KidAnimations.KidGraph;
        // Both sides are sorted, so only the set of names counts here; the state at index 0 is
        // checked on its own below.
        Assert.Equal(DemoHost.KidParameters.Order(), kid.Layers[0].States.Select(s => s.Name).Order());
        Assert.Equal(DemoHost.KidParameters.Order(), kid.Bools.Order());
        Assert.Equal("Idle", kid.Layers[0].States[0].Name);
        var tail = KidAnimations.TailGraph;
        Assert.Equal(DemoHost.TailParameters.Order(), tail.Layers[0].States.Select(s => s.Name).Order());
        Assert.Equal("tailSwagIdle", tail.Layers[0].States[0].Name);

        // One identifier per name: a clash would let one key's parameter drive another's state.
        string[] all = [.. DemoHost.KidParameters, .. DemoHost.TailParameters];
        Assert.Equal(all.Length, all.Select(Animator.ParameterId).Distinct().Count());
    }
}

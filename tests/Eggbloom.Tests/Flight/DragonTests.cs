/*
 * Plays the dragon's flight in a headless host and checks its gliding, kicks, crash, fall and
 * diamond pickups, and also the trigger that clears away passed objects. FlightHost.Start builds
 * the flight scene; a test then calls Dragon.Jump or sends real presses, and steps frames until
 * the state it wants is reached. Until the first kick the body is kinematic, so IsKinematic tells
 * whether the flight has really begun. The end of a flight shows in the static DragonOver flag,
 * the stored score and the effects left in the world.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Physics2D;

namespace Eggbloom.Tests.Flight;

public sealed class DragonTests
{
    /// <summary>
    /// Tests that pass this as the frame time get one physics step per frame, so a frame count is
    /// also a step count.
    /// </summary>
    private const float Dt = GameTime.FixedStep;

    [Fact]
    public void Until_the_first_tap_the_dragon_glides_level_then_gravity_takes_it()
    {
        var f = FlightHost.Start(frameTime: Dt);
        var start = f.DragonObject.Position;
        f.Host.Step(50);

        Assert.True(f.Body.IsKinematic);
        Assert.Equal(start.Y, f.DragonObject.Position.Y, 4);
        // A kinematic body keeps its velocity without gravity, so x grows by speed times 50 steps
        // while y stays put.
        Assert.Equal(start.X + (DragonCastle.ForwardSpeed * 50 * Dt), f.DragonObject.Position.X, 3);
        Assert.True(f.Host.Require("Canvas/PanelGames/Score").ActiveInTree);

        f.Dragon.Jump();
        // Long enough for the single kick to be used up and for the dragon to drop below its
        // starting height.
        f.Host.Step(100);
        Assert.False(f.Body.IsKinematic);
        Assert.True(f.DragonObject.Position.Y < start.Y, "without more taps the dragon comes down");
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(1.3f)]
    [InlineData(1.7f)]
    public void A_tap_while_falling_sets_the_upward_speed_to_exactly_three_point_seven_five(float fallSeconds)
    {
        var f = FlightHost.Start(frameTime: Dt);
        f.MakeUntouchable();
        var probe = f.DragonObject.Add(new VelocityProbe());
        f.Dragon.Jump();
        // The extra frame lets the first kick take effect, and the rest is the flight time under
        // test.
        f.Host.Step(1 + (int)MathF.Round(fallSeconds / Dt));
        Assert.True(f.Body.Velocity.Y < 0f, "the dragon is falling before the tap");

        f.Dragon.Jump();
        f.Host.Step();

        // The three flight times give different falling speeds but the same result, so a kick
        // replaces the vertical speed and is not added to it.
        Assert.Equal(new Vector2(DragonCastle.ForwardSpeed, DragonCastle.KickSpeed), probe.Seen[^1]);
    }

    [Fact]
    public void Two_taps_within_one_physics_step_give_one_kick()
    {
        // Frames of half a physics step: the two presses land before the same step.
        var f = FlightHost.Start(frameTime: Dt / 2f);
        f.MakeUntouchable();
        var kicks = 0;
        f.Dragon.Kicked += () => kicks++;
        var steps = f.DragonObject.Add(new VelocityProbe());

        // Presses act after the frame's physics step, so line up on a frame that has one.
        var before = steps.Seen.Count;
        f.Host.Step();
        if (steps.Seen.Count > before)
        {
            // A frame with a physics step grew the probe's list. With half-step frames every
            // second frame has one, so after this block the next frame has a step. The first press
            // acts after that step and the second in the stepless frame behind it, which puts both
            // before the same following step.
            f.Host.Step();
        }

        f.Host.PointerDown(FlightHost.Sky);
        f.Host.Step();
        f.Host.PointerUp();
        f.Host.PointerDown(FlightHost.Sky);
        f.Host.Step();
        f.Host.PointerUp();
        // Four half-step frames hold two physics steps, enough for a wrongly queued second kick to
        // show.
        f.Host.Step(4);

        Assert.Equal(1, kicks);
        // Gravity may already have taken a little off the kick, hence the margin below; two added
        // kicks would exceed the upper bound.
        Assert.InRange(f.Body.Velocity.Y, DragonCastle.KickSpeed - 1f, DragonCastle.KickSpeed);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible.
    /// </summary>
    public enum Press
    {
        Sky,
        Space,
        UpArrow,
        PauseButton,
    }

    [Theory]
    [InlineData(Press.Sky, true)]
    [InlineData(Press.Space, true)]
    [InlineData(Press.UpArrow, true)]
    [InlineData(Press.PauseButton, false)]
    public void A_press_in_the_flight_area_or_the_space_and_up_keys_fly_but_a_button_press_does_not(Press press, bool flies)
    {
        var f = FlightHost.Start();
        var hint = f.Host.Require("Canvas/PanelGames/Hint");
        switch (press)
        {
            case Press.Sky:
                f.Host.Tap(FlightHost.Sky);
                break;
            case Press.Space:
                f.Host.KeyDown(SpecialKey.Space);
                f.Host.Step(2);
                break;
            case Press.UpArrow:
                f.Host.KeyDown(SpecialKey.Up);
                f.Host.Step(2);
                break;
            case Press.PauseButton:
                f.Host.TapUi(FlightHost.PauseButton);
                break;
        }

        f.Host.Step(3);
        // Both signs of a started flight are checked: the body leaves its kinematic state and the
        // hint disappears.
        Assert.Equal(flies, !f.Body.IsKinematic);
        Assert.Equal(!flies, hint.Active);
    }

    [Fact]
    public void However_fast_a_child_taps_the_dragon_stays_in_sight_below_the_top_of_the_view()
    {
        var f = FlightHost.Start();
        f.MakeUntouchable();
        var highest = float.MinValue;
        for (var i = 0; i < 180; i++)
        {
            // At 60 frames a second this is ten taps a second for three seconds.
            if (i % 6 == 0)
            {
                f.Dragon.Jump();
            }

            f.Host.Step();
            highest = MathF.Max(highest, f.DragonObject.Position.Y);
        }

        // The lower bound matters too: it proves that the dragon did climb close to the top, so
        // the upper bound was put to the test.
        Assert.InRange(highest, FlyingDragonScene.ViewHalfHeight - 1.5f, FlyingDragonScene.ViewHalfHeight - 0.32f);
    }

    [Fact]
    public void During_a_flight_the_arrows_leave_the_focus_ring_alone_and_on_the_pause_panel_they_move_it()
    {
        var f = FlightHost.Start();
        var focus = new UiFocus();
        // The pause button is on screen during the flight, yet an arrow must find nothing to
        // focus, because the up arrow is a flying key.
        Assert.Null(focus.Move(f.Engine, FocusMove.Up));

        f.Host.TapUi(FlightHost.PauseButton);
        f.Host.Step();
        var focused = focus.Move(f.Engine, FocusMove.Up);
        Assert.NotNull(focused);
        // The trailing slash demands an object inside the panel, not one whose path merely begins
        // with the same letters.
        Assert.StartsWith(FlightHost.PausePanel + "/", focused.Object.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void While_paused_a_press_does_not_queue_a_kick_for_later()
    {
        var f = FlightHost.Start();
        f.Host.TapUi(FlightHost.PauseButton);
        f.Host.Tap(FlightHost.Sky);
        f.Host.KeyDown(SpecialKey.Space);
        f.Host.Step();
        f.Host.TapUi("Canvas/PanelPause/Card/Play");
        // Play has set time going again, so a press remembered from the pause would have started
        // the flight within these frames.
        f.Host.Step(10);

        Assert.True(f.Body.IsKinematic);
    }

    [Fact]
    public void Hitting_a_pillar_ends_the_flight_once_right_there()
    {
        var f = FlightHost.Start(frameTime: Dt);
        f.Host.Step(5);
        var at = f.DragonObject.Position;
        // Two groups in the same place, their lower pillars reaching just over the dragon: two pillars met in the same moment.
        var groupY = at.Y + (FlightWorld.GapHeight / 2f) + 0.3f;
        // The lower edge of the gap is groupY minus half the gap height, which is 0.3 above the
        // dragon's position, so the level glide runs into the lower pillar.
        f.SpawnGroup(new Vector2(at.X + 1.2f, groupY));
        f.SpawnGroup(new Vector2(at.X + 1.2f, groupY));
        // A value the flight could not have produced, so the 0 read later proves that the crash
        // stored the score.
        f.Preferences.SetInt("Score", 99);

        f.StepUntil(() => f.Dragon.Stopped, 120, "the crash");

        Assert.True(ManageFlappyDragon.DragonOver);
        Assert.False(f.DragonObject.Active);
        Assert.False(f.DragonObject.Get<CircleCollider2D>()!.Enabled);
        Assert.False(f.Host.Require("Canvas/PanelGames/Score").ActiveInTree);
        Assert.Equal(0, f.Preferences.GetInt("Score"));
        Assert.Equal(1, f.Engine.Vibration.HandheldCount);
        var effect = Assert.Single(f.Engine.Roots, r => r.Name == "DestroyDragon" && !r.IsDestroyed);
        var circle = f.DragonObject.Get<CircleCollider2D>()!;
        // The effect belongs at the centre of the collider, which is the object's position plus
        // the circle's offset.
        Assert.Equal(f.DragonObject.Position.X + circle.Offset.X, effect.Position.X, 4);
        Assert.Equal(f.DragonObject.Position.Y + circle.Offset.Y, effect.Position.Y, 4);
        Assert.True(f.DragonObject.Position.X < at.X + 1.2f - 0.4f, "the crash happens where the dragon meets the pillar");

        // Just past the two-second delay of the game over panel; the vibration count must still be
        // one by then.
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Host.Require(FlightHost.GameOver).ActiveInTree);
        Assert.Equal(1, f.Engine.Vibration.HandheldCount);
    }

    [Fact]
    public void Falling_out_of_the_world_ends_the_flight_once_and_the_dragon_falls_on_in_sight_of_its_score()
    {
        var f = FlightHost.Start(frameTime: Dt);
        f.MakeUntouchable();
        // One kick ends the level glide, and with no more taps gravity carries the dragon down
        // past the limit.
        f.Dragon.Jump();

        f.StepUntil(() => ManageFlappyDragon.DragonOver, 400, "the fall");

        Assert.True(f.DragonObject.Position.Y < DragonCastle.FallLimit);
        Assert.True(f.Dragon.Stopped);
        // Unlike a crash, a fall leaves the dragon and its score visible and causes neither
        // vibration nor the destruction effect.
        Assert.True(f.DragonObject.ActiveInTree);
        Assert.True(f.Host.Require("Canvas/PanelGames/Score").ActiveInTree);
        Assert.Equal(0, f.Engine.Vibration.HandheldCount);
        Assert.DoesNotContain(f.Engine.Roots, r => r.Name == "DestroyDragon");
        var y = f.DragonObject.Position.Y;
        var x = f.DragonObject.Position.X;
        f.Host.Step(20);
        Assert.True(f.DragonObject.Position.Y < y - 0.5f, "it keeps falling");
        Assert.True(f.DragonObject.Position.X > x, "and drifts on with the speed it had");
    }

    [Fact]
    public void Diamonds_count_live_and_one_met_after_the_end_raises_the_count_but_not_the_stored_score()
    {
        var f = FlightHost.Start(frameTime: Dt);
        f.Host.Step(2);
        var at = f.DragonObject.Position;
        var group = f.SpawnGroup(new Vector2(at.X + 1.5f, at.Y)); // the dragon flies level through the gap
        var diamond = group.Child("Diamond")!;

        f.StepUntil(() => f.Dragon.Collected == 1, 120, "the first diamond");
        Assert.Equal("1", f.Dragon.Scores.Text);
        Assert.Single(f.Engine.Roots, r => r.Name == "DiamondPickup" && !r.IsDestroyed);
        Assert.Equal([Vibration.DefaultHapticMilliseconds], f.Engine.Vibration.HapticPulses);
        // The pickup counts at once, but the diamond itself is gone only after a short delay.
        f.Host.StepSeconds(0.15f);
        Assert.True(diamond.IsDestroyed);

        // End by falling, then meet another diamond on the way down.
        f.Dragon.Jump();
        f.Host.Step();
        // With the collider off the dragon can meet nothing on the way down, so the flight can end
        // only by falling.
        f.DragonObject.Get<CircleCollider2D>()!.Enabled = false;
        f.StepUntil(() => ManageFlappyDragon.DragonOver, 400, "the fall");
        Assert.Equal(1, f.Preferences.GetInt("Score"));
        // Collisions are needed again for the second diamond, whose group is centred one unit
        // below the dragon.
        f.DragonObject.Get<CircleCollider2D>()!.Enabled = true;
        var below = f.DragonObject.Position + new Vector3(0f, -1f, 0f);
        f.SpawnGroup(new Vector2(below.X, below.Y));

        f.StepUntil(() => f.Dragon.Collected == 2, 120, "the late diamond");
        Assert.Equal("2", f.Dragon.Scores.Text);
        // The score was stored when the flight ended, so the late diamond changes the live count
        // and its text only.
        Assert.Equal(1, f.Preferences.GetInt("Score"));
    }

    [Fact]
    public void The_remover_takes_away_a_childs_parent_or_a_top_level_object_itself()
    {
        var group = new SceneObject("Group") { LocalPosition = new Vector3(4f, 0f, 0f) };
        var pillar = Scene2D.Box("Pillar", new Vector2(0f, 1f), Vector2.One);
        // With keepWorld false the position counts as an offset from the group, which puts the
        // pillar at (4, 1), ahead of the remover that starts at x 0.
        pillar.SetParent(group, keepWorld: false);
        // It has no collider of its own, so it can disappear only together with its parent.
        var sibling = new SceneObject("Sibling", group);
        var loose = Scene2D.Box("Loose", new Vector2(6f, -1f), Vector2.One);
        var bystander = Scene2D.Box("Bystander", new Vector2(-6f, 0f), Vector2.One);
        var remover = new SceneObject("Remover");
        // The remover sweeps to the right, meeting the group at x 4 before the loose box at x 6;
        // the bystander at x -6 stays behind it.
        remover.Add(new RigidBody2D { IsKinematic = true, Velocity = new Vector2(5f, 0f) });
        remover.Add(new BoxCollider2D { Size = new Vector2(0.5f, 20f), IsTrigger = true });
        remover.Add(new DestroyObjects());
        var host = Scene2D.Host(group, loose, bystander, remover);

        host.Step(40); // past the group, not yet at the loose box
        Assert.True(group.IsDestroyed);
        Assert.True(sibling.IsDestroyed);
        Assert.False(loose.IsDestroyed);

        host.Step(40);
        Assert.True(loose.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
        Assert.False(remover.IsDestroyed);
    }
}

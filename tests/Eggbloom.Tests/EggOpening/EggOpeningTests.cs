/*
 * Plays the egg scene headlessly through EggHost and checks what each touch does to the shell, the
 * chocolate, the capsule and the toy. Nearly every test follows one path: start with a chosen egg,
 * press, move or lift the pointer, step the host, then read the state of Eggs, the preferences,
 * the vibration pulses and the clips played. The order is fixed: all shell pieces, then the
 * chocolate, then the capsule, with a lift of the finger between these stages. LengthOfEggs counts
 * the remaining pieces plus the chocolate, so 1 means a bare chocolate. MainSound.MS and
 * ManageToys.LengthEggsControlle are static, so they are read directly and not through the host.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;

namespace Eggbloom.Tests.EggOpening;

/// <summary>Opening an egg by touch: shell pieces, chocolate, capsule and the toy.</summary>
public sealed class EggOpeningTests
{
    [Fact]
    public void A_whole_egg_goes_from_first_touch_to_an_unlocked_toy_written_only_when_the_capsule_bursts()
    {
        var h = EggHost.WithNormalEgg(3);
        var eggs = h.Eggs;
        var pieces = h.Pieces().Count;
        Assert.InRange(pieces, 10, 16);
        // The extra one is the chocolate, which sits under the same parent as the pieces.
        Assert.Equal(pieces + 1, eggs.LengthOfEggs);

        h.KnockOffAllPieces();
        Assert.Equal(1, eggs.LengthOfEggs);
        // One pulse of 40 ms belongs to each piece, so the number of pulses must equal the number
        // of pieces counted before the first touch.
        Assert.Equal(pieces, h.Host.Engine.Vibration.HapticPulses.Count);
        Assert.All(h.Host.Engine.Vibration.HapticPulses, ms => Assert.Equal(40, ms));

        h.TouchAt(h.ChocolateFront);
        Assert.Null(eggs.Chocolat!.Parent);
        Assert.Equal(1, h.ClipsPlayed(MainSound.MS!.GiantChocolat.Name));
        h.Host.StepSeconds(1f);

        h.TouchAt(h.CandyFront);
        Assert.True(eggs.Stop);
        Assert.True(eggs.Candy.Get<Animator>()!.GetBool("Candy Open"));
        // The two waits bracket the two-second opening: at 1.9 s there is neither a saved key nor
        // a toy, and 0.2 s later both exist. An unlock written at the touch itself would fail
        // here.
        h.Host.StepSeconds(1.9f);
        Assert.Equal(0, h.Preferences.GetInt("NormalToys3"));
        Assert.Null(eggs.Toys);

        h.Host.StepSeconds(0.2f);
        Assert.Equal(1, h.Preferences.GetInt("NormalToys3"));
        Assert.NotNull(eggs.Toys);
        Assert.Equal(eggs.PointOpen, eggs.Toys!.Parent);
        Assert.Equal(h.Toys.Toys[3].Name, eggs.Toys.Name);
        Assert.True(eggs.MoveTheToys);
        Assert.True(eggs.Explosion.Active);
        Assert.False(eggs.Ground.Active);
        Assert.True(eggs.Next.Active);
        // The animator has to be off and both children non-kinematic together: from here physics
        // moves the two parts, and a running animation could still pull them back to its own pose.
        Assert.False(eggs.Candy.Get<Animator>()!.Enabled);
        Assert.False(eggs.Candy.GetChild(0).Get<RigidBody3D>()!.IsKinematic);
        Assert.False(eggs.Candy.GetChild(1).Get<RigidBody3D>()!.IsKinematic);
        Assert.True(eggs.PointOpen.Get<Animator>()!.GetBool("Open Box"));
        Assert.Equal(1, h.ClipsPlayed(MainSound.MS!.OpenCandy.Name));
    }

    [Fact]
    public void A_knocked_off_piece_falls_free_untagged_on_layer_13_and_is_gone_after_two_seconds()
    {
        var h = EggHost.WithNormalEgg(0);
        var piece = h.FrontPiece()!;
        var collider = piece.Get<MeshCollider3D>()!;
        // Read before the knock, so that the later check for a convex collider proves a change and
        // not a starting value.
        Assert.False(collider.Convex);

        h.KnockOffOne();

        Assert.Null(piece.Parent);
        Assert.Equal("Untagged", piece.Tag);
        Assert.Equal(Eggs.FallenPieceLayer, piece.Layer);
        Assert.True(collider.Convex);
        Assert.False(piece.Get<RigidBody3D>()!.IsKinematic);
        // The collider goes well before the object does: after 0.25 s the piece exists without
        // one, and after 2.05 s in all it is destroyed.
        h.Host.StepSeconds(0.25f);
        Assert.Null(piece.Get<MeshCollider3D>());
        Assert.False(piece.IsDestroyed);
        h.Host.StepSeconds(1.8f);
        Assert.True(piece.IsDestroyed);
    }

    [Fact]
    public void A_sideways_sweep_over_the_shell_turns_the_egg_and_knocks_nothing_off()
    {
        var h = EggHost.WithNormalEgg(0);
        var before = h.Eggs.LengthOfEggs;
        var yaw = h.CurrentEgg.EulerAngles.Y;
        var piece = h.FrontPiece()!;
        // Starts 150 px to the right of the front piece. Fifteen moves of 30 px cover 450 px, so
        // the sweep ends 300 px to its left.
        var start = h.ScreenPoint(h.SurfacePoint(piece)) + new Vector2(150f, 0f);

        // 30 px a frame at 720 p is far outside the still band. The sweep crosses the whole egg and
        // lifts over the sky: the frame of a lift has no motion, so a lift over the shell is a touch.
        h.Host.PointerDown(start);
        h.Host.Step();
        for (var i = 1; i <= 15; i++)
        {
            h.Host.PointerMove(start - new Vector2(30f * i, 0f));
            h.Host.Step();
            // Checked on every frame, so a piece lost in the middle of the sweep is reported at
            // the move that caused it.
            Assert.Equal(before, h.Eggs.LengthOfEggs);
        }

        h.Host.PointerUp();
        h.Host.Step();
        Assert.Equal(before, h.Eggs.LengthOfEggs);
        // The last argument is a tolerance: the yaw must differ by more than one degree, so
        // rounding noise does not count as a turn.
        Assert.NotEqual(yaw, h.CurrentEgg.EulerAngles.Y, 1f);
    }

    [Fact]
    public void The_chocolate_does_nothing_while_a_piece_remains()
    {
        var h = EggHost.WithNormalEgg(0);
        h.KnockOffUntil(1);

        // The one piece left is turned away; the bare chocolate faces the viewer.
        for (var turns = 0; Vector3.Dot(h.Pieces()[0].Position - h.CurrentEgg.Position, -Vector3.UnitZ) > -0.2f; turns++)
        {
            // The loop runs until the piece lies at least 0.2 units behind the egg's centre along
            // the view axis, where it can't be what the touch hits. The cap of 20 makes a failed
            // turn a clear message and not an endless loop.
            Assert.True(turns < 20, "20 turns never took the last piece away from the viewer");
            h.TurnEgg(200f);
        }

        h.TouchAt(h.ChocolateFront);
        Assert.NotNull(h.Eggs.Chocolat!.Parent);
        Assert.Equal(0, h.ClipsPlayed(MainSound.MS!.GiantChocolat.Name));
    }

    /// <summary>
    /// Finds the piece's edge on screen by casting rays, then presses a given distance outside it.
    /// At 8 px the piece still comes off, at 60 px it stays.
    /// </summary>
    [Theory]
    [InlineData(8f, true)] // just beside the last piece: a child's finger meant it
    [InlineData(60f, false)] // well away: nothing
    public void A_still_touch_just_beside_a_piece_knocks_it_off(float pixelsBeside, bool knocks)
    {
        var h = EggHost.WithNormalEgg(0);
        h.KnockOffUntil(1);
        for (var turns = 0; h.FrontPiece() is null; turns++)
        {
            Assert.True(turns < 20, "20 turns never brought the last piece round to the viewer");
            h.TurnEgg(200f);
        }

        // From the piece toward the egg's middle on screen, the first point whose ray misses the piece.
        var piece = h.Pieces()[0];
        var on = h.ScreenPoint(h.SurfacePoint(piece));
        // Normalized to a length of one pixel, so each pass of the search below moves the point by
        // one pixel and pixelsBeside can be used as a plain pixel count.
        var inward = Vector2.Normalize(h.ScreenPoint(h.CurrentEgg.Position) - on);
        var camera = h.Host.Engine.MainCamera!;
        bool Over(Vector2 p)
        {
            // A hit on the chocolate or another object counts as a miss; only this piece being the
            // first thing on the ray makes the point lie over it.
            var (origin, direction) = camera.ScreenPointToRay(p);
            return h.Host.Engine.Physics3D.Raycast(origin, direction, out var hit) && hit.Object == piece;
        }

        var edge = on;
        for (var step = 0; Over(edge); step++)
        {
            Assert.True(step < 400, "the piece never ended along the way to the egg's middle");
            edge += inward;
        }

        var at = edge + inward * pixelsBeside;
        // Proves that a direct ray misses the piece, so a knock in the 8 px case can come only
        // from the tolerance around the touch.
        Assert.False(Over(at));
        h.Host.PointerDown(at);
        h.Host.Step(4);
        h.Host.PointerUp();
        h.Host.Step();
        // Two stands for the chocolate and the last piece, one for the chocolate alone.
        Assert.Equal(knocks ? 1 : 2, h.Eggs.LengthOfEggs);
    }

    [Fact]
    public void With_the_finger_still_down_after_the_last_piece_the_chocolate_waits_for_a_lift()
    {
        var h = EggHost.WithNormalEgg(0);
        h.KnockOffUntil(1);

        for (var turns = 0; h.FrontPiece() is null; turns++)
        {
            Assert.True(turns < 20, "20 turns never brought the last piece to the front");
            h.TurnEgg();
        }

        var last = h.FrontPiece()!;
        h.Host.PointerDown(h.ScreenPoint(h.SurfacePoint(last)));
        h.Host.Step(5);
        Assert.Equal(1, h.Eggs.LengthOfEggs);
        // The flag is up once the last piece falls under a held finger; the chocolate then ignores
        // that finger until it lifts.
        Assert.True(h.Eggs.UPTheHand);

        // Still held, now over the bare chocolate.
        h.Host.PointerMove(h.ScreenPoint(h.ChocolateFront));
        // Twenty frames of holding are far more than the five that took the last piece off, so the
        // chocolate is spared by the missing lift and not by a short press.
        h.Host.Step(20);
        Assert.NotNull(h.Eggs.Chocolat!.Parent);

        h.Host.PointerUp();
        h.Host.Step();
        h.TouchAt(h.ChocolateFront);
        Assert.Null(h.Eggs.Chocolat.Parent);
        // Once broken, the chocolate's own children are freed to fall, and its rotation ends at
        // identity however far the egg had been turned to find the last piece.
        Assert.All(h.Eggs.Chocolat.Children, c => Assert.False(c.Get<RigidBody3D>()!.IsKinematic));
        Assert.Equal(Quaternion.Identity, h.Eggs.Chocolat.Rotation);
    }

    [Fact]
    public void The_touch_that_breaks_the_chocolate_does_not_open_the_capsule_without_a_further_lift()
    {
        var h = EggHost.WithNormalEgg(0);
        h.KnockOffAllPieces();

        h.Host.PointerDown(h.ScreenPoint(h.ChocolateFront));
        h.Host.Step(3);
        Assert.Null(h.Eggs.Chocolat!.Parent);
        // The finger stays down through these two seconds, so the time since the break alone is
        // shown not to open the capsule.
        h.Host.StepSeconds(2f);
        h.Host.PointerMove(h.ScreenPoint(h.CandyFront));
        h.Host.Step(20);
        Assert.False(h.Eggs.Stop);

        h.Host.PointerUp();
        h.Host.Step();
        h.TouchAt(h.CandyFront);
        Assert.True(h.Eggs.Stop);
    }

    [Fact]
    public void During_the_two_second_opening_presses_neither_turn_the_egg_nor_crack_anything_then_they_address_the_toy()
    {
        var h = EggHost.WithNormalEgg(0);
        h.KnockOffAllPieces();
        h.TouchAt(h.ChocolateFront);
        h.Host.StepSeconds(2f);
        h.TouchAt(h.CandyFront);
        // Taken after the touch that starts the opening, so only later input could make the
        // rotation differ.
        var eggRotation = h.CurrentEgg.Rotation;

        // A drag of 500 px that would otherwise turn the egg, followed by a second touch on the
        // capsule. The toy must still be missing afterwards, so neither of them cuts the opening
        // short.
        h.Host.Drag(new Vector2(900f, EggHost.SkyY), new Vector2(400f, EggHost.SkyY), 10);
        h.TouchAt(h.CandyFront);
        Assert.Equal(eggRotation, h.CurrentEgg.Rotation);
        Assert.False(h.Eggs.RotateTheEggs);
        Assert.Null(h.Eggs.Toys);

        h.Host.StepSeconds(2f);
        var toy = h.Eggs.Toys!;
        var animator = toy.Get<Animator>()!;
        var state = animator.CurrentState;
        // With the toy out, the same kind of press goes to its animator: the state changes while
        // the egg keeps its rotation.
        h.Host.Tap(new Vector2(640f, 300f));
        h.Host.Step();
        Assert.NotEqual(state, animator.CurrentState);
        Assert.True(h.Eggs.RotateTheToys);
        Assert.Equal(eggRotation, h.CurrentEgg.Rotation);
    }

    [Fact]
    public void A_slow_rub_inside_the_still_band_knocks_off_several_pieces_each_with_a_pulse()
    {
        var h = EggHost.WithNormalEgg(0);
        var piece = h.FrontPiece()!;
        var from = h.ScreenPoint(h.SurfacePoint(piece)) + new Vector2(60f, 0f);
        h.Host.PointerDown(from);
        var start = h.Eggs.LengthOfEggs;
        // Stops as soon as two pieces are gone, or after 160 moves, which is 240 px of travel from
        // a point 60 px to the right of the front piece.
        for (var i = 1; i <= 160 && h.Eggs.LengthOfEggs > start - 2; i++)
        {
            // 1.5 px a frame at 720 p: "Mouse X" 0.075.
            h.Host.PointerMove(from - new Vector2(1.5f * i, 0f));
            h.Host.Step();
        }

        h.Host.PointerUp();
        h.Host.Step();
        // Counted after the lift, because the lift may take a piece too; that is why the check
        // below asks for at least two, and why the pulses are compared with this same number.
        var knocked = start - h.Eggs.LengthOfEggs;
        Assert.True(knocked >= 2, "one held rub knocks a second piece off");
        Assert.Equal(knocked, h.Host.Engine.Vibration.HapticPulses.Count);
    }

    [Fact]
    public void A_piece_knocked_off_while_a_sound_plays_vibrates_silently_and_the_next_one_cracks()
    {
        var h = EggHost.Start(openList: true);
        // No time is stepped after the choice, so the scene-change sound still occupies the audio
        // source when the first piece is touched.
        h.Host.TapUi("Canvas/ListToys/Normal/Toy0");

        // The scene-change sound is still playing.
        Assert.True(MainSound.MS!.AS.IsPlaying);
        h.KnockOffOne();
        Assert.Single(h.Host.Engine.Vibration.HapticPulses);
        Assert.Equal(0, h.ClipsPlayed(MainSound.MS.EggCrack.Name));

        // Long enough for that sound to end. The second piece then gives both a pulse and a crack,
        // so the totals are two pulses and one clip.
        h.Host.StepSeconds(0.6f);
        Assert.False(MainSound.MS.AS.IsPlaying);
        h.KnockOffOne();
        Assert.Equal(2, h.Host.Engine.Vibration.HapticPulses.Count);
        Assert.Equal(1, h.ClipsPlayed(MainSound.MS.EggCrack.Name));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    public void The_unlocked_key_is_the_prefix_followed_by_the_decimal_index(int n)
    {
        var h = EggHost.WithNormalEgg(n);
        h.OpenWholeEgg();
        Assert.Equal(1, h.Preferences.GetInt($"NormalToys{n}"));
        // Only the two-digit index can show a stray zero between prefix and number: toy 10 must
        // write NormalToys10 and leave NormalToys010 unset.
        if (n == 10)
        {
            Assert.Equal(0, h.Preferences.GetInt("NormalToys010"));
        }
    }

    [Fact]
    public void A_dragon_egg_for_dragon_toy_three_writes_DragonToys3()
    {
        var sdk = new ScriptedAdNetwork();
        var h = EggHost.Start(openList: true, ads: sdk);
        sdk.Video.RaiseLoaded();
        h.Host.TapUi("Canvas/ListToys/Dragon/Toy3");
        h.Host.TapUi("Canvas/PanelAds/Card/Watch");
        // Waits out the one second for which the logo covers a newly chosen egg.
        h.Host.StepSeconds(1.1f);
        h.OpenWholeEgg();
        Assert.Equal(1, h.Preferences.GetInt("DragonToys3"));
        Assert.Equal(0, h.Preferences.GetInt("NormalToys3"));
        Assert.Equal(h.Toys.ToysDragon[3].Name, h.Eggs.Toys!.Name);
    }
    /// <summary>
    /// Supplies one pair of kind and index for each toy, normal ones first. It has to stay public
    /// and static, since xUnit finds it by name through MemberData.
    /// </summary>
    public static TheoryData<bool, int> EveryToy()
    {
        var data = new TheoryData<bool, int>();
        for (var n = 0; n < ToyArt.NormalCount; n++)
        {
            data.Add(false, n);
        }

        for (var n = 0; n < ToyArt.DragonCount; n++)
        {
            data.Add(true, n);
        }

        return data;
    }

    /// <summary>
    /// The tap that chooses a toy switches its egg on; the release of that tap is no touch on the
    /// new egg, so the egg arrives with every piece it was built with and nothing vibrates.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryToy))]
    public void The_choosing_tap_leaves_the_chosen_egg_whole(bool dragon, int toy)
    {
        var sdk = new ScriptedAdNetwork();
        var h = EggHost.Start(openList: true, ads: dragon ? sdk : null);
        // Child 0 is the chocolate, so the rest are pieces. The count is taken before the choice,
        // when no touch can have removed one yet.
        var built = h.Eggs.Egg[dragon ? 1 : 0].ChildCount - 1;
        Assert.True(built > 0, "the egg was built with no pieces");
        if (dragon)
        {
            sdk.Video.RaiseLoaded();
            h.Host.TapUi($"Canvas/ListToys/Dragon/Toy{toy}");
            h.Host.TapUi("Canvas/PanelAds/Card/Watch");
        }
        else
        {
            h.Host.TapUi($"Canvas/ListToys/Normal/Toy{toy}");
        }

        h.Host.StepSeconds(1.1f);
        Assert.Equal(dragon ? 1 : 0, ManageToys.LengthEggsControlle);
        Assert.True(h.CurrentEgg.ActiveInTree, "the chosen egg is not showing");
        // The pieces, the counter and the pulses are checked separately: a piece knocked off by
        // the choosing tap would show up in all three.
        Assert.Equal(built, h.Pieces().Count);
        Assert.Equal(built + 1, h.Eggs.LengthOfEggs);
        Assert.Empty(h.Host.Engine.Vibration.HapticPulses);
    }
}

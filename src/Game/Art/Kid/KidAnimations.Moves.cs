/*
 * Defines the kid's motions as keyframe tables, one method per clip, each handing Clip a name, a
 * length and a set of tracks. A track's key is a kind, "pos", "rot", "scale" or "on", then a space
 * and the part it drives. A track with one key is a fixed pose. Clips that don't pass loop: false
 * end in the pose they began with, so they repeat without a jump; whole turns count as the same
 * pose, as when the swimming arm runs from -10 to 350. When changing a clip's length, move its key
 * times too.
 */
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The kid's clips, one per state. Angles: a limb hangs down at 0; a negative pitch swings it
// forward, a positive one back; a positive roll lifts the right arm (+x) out to the side, a
// negative roll the left. A positive pitch of the hips or torso leans the kid forward.
public static partial class KidAnimations
{
    /// <summary>
    /// Makes a track with a single key at time 0, for a prop that keeps one state throughout a
    /// clip, such as the pool or the wall. Props that switch midway list their keys themselves,
    /// timed to the limbs: the claw streaks show from 0.4 to 0.66, around the paw's downward keys
    /// at 0.45 and 0.62. In the collecting clip the gem on the ground goes off and the held one
    /// comes on at the same 0.7, while the hand is down between 0.6 and 0.75; move both together,
    /// or there will be two gems or none.
    /// </summary>
    private static Keyframe[] Flag(bool shown) => [On(0f, shown)];

    /// <summary>Breathes, looks around, arms sway a little.</summary>
    private static AnimationClip IdleClip() => Clip(Idle, 2.4f, new()
    {
        ["pos " + Hips] = [K(0, 0, H, 0), K(1.2f, 0, H - 0.01f, 0), K(2.4f, 0, H, 0)],
        ["scale " + Belly] = [K(0, 1, 1, 1), K(1.2f, 1.015f, 1.03f, 1.015f), K(2.4f, 1, 1, 1)],
        ["rot " + Head] = [K(0, 0, 0, 0), K(0.6f, 3, -16, 3), K(1.4f, 3, 14, -3), K(2.4f, 0, 0, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, -6), K(1.2f, 0, 0, -11), K(2.4f, 0, 0, -6)],
        ["rot " + ArmR] = [K(0, 0, 0, 6), K(1.2f, 0, 0, 11), K(2.4f, 0, 0, 6)],
    });

    /// <summary>Turned to the side, legs and arms swing in turn, the body bobs at each step.</summary>
    private static AnimationClip WalkClip() => Clip(Walk, 0.9f, new()
    {
        ["rot " + Model] = [K(0, 0, 118, 0)],
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.225f, 0, H + 0.035f, 0), K(0.45f, 0, H, 0), K(0.675f, 0, H + 0.035f, 0), K(0.9f, 0, H, 0)],
        ["rot " + Hips] = [K(0, 0, 6, 0), K(0.45f, 0, -6, 0), K(0.9f, 0, 6, 0)],
        ["rot " + Torso] = [K(0, 6, 0, 0)],
        ["rot " + Head] = [K(0, -4, 0, 3), K(0.45f, -4, 0, -3), K(0.9f, -4, 0, 3)],
        ["rot " + LegL] = [K(0, -30, 0, 0), K(0.45f, 28, 0, 0), K(0.9f, -30, 0, 0)],
        ["rot " + LegR] = [K(0, 28, 0, 0), K(0.45f, -30, 0, 0), K(0.9f, 28, 0, 0)],
        ["rot " + ArmL] = [K(0, 28, 0, -6), K(0.45f, -28, 0, -6), K(0.9f, 28, 0, -6)],
        ["rot " + ArmR] = [K(0, -28, 0, 6), K(0.45f, 28, 0, 6), K(0.9f, -28, 0, 6)],
    });

    /// <summary>Leaning into it: big strides, pumping arms, both feet off the ground between steps.</summary>
    private static AnimationClip RunClip() => Clip(Run, 0.5f, new()
    {
        ["rot " + Model] = [K(0, 0, 112, 0)],
        ["pos " + Hips] = [K(0, 0, H + 0.02f, 0), K(0.125f, 0, H + 0.13f, 0), K(0.25f, 0, H + 0.02f, 0), K(0.375f, 0, H + 0.13f, 0), K(0.5f, 0, H + 0.02f, 0)],
        ["rot " + Torso] = [K(0, 20, 0, 0)],
        ["rot " + Head] = [K(0, -14, 0, 0)],
        ["rot " + LegL] = [K(0, -62, 0, 0), K(0.25f, 50, 0, 0), K(0.5f, -62, 0, 0)],
        ["rot " + LegR] = [K(0, 50, 0, 0), K(0.25f, -62, 0, 0), K(0.5f, 50, 0, 0)],
        ["rot " + ArmL] = [K(0, 65, 0, -14), K(0.25f, -75, 0, -14), K(0.5f, 65, 0, -14)],
        ["rot " + ArmR] = [K(0, -75, 0, 14), K(0.25f, 65, 0, 14), K(0.5f, -75, 0, 14)],
    });

    /// <summary>Hunched low like a badger, one paw raised high, then a swipe down and across with claw streaks.</summary>
    private static AnimationClip PawAttackClip() => Clip(BadgerPawAttack, 1f, new()
    {
        ["rot " + Model] = [K(0, 0, 172, 0)],
        ["pos " + Hips] = [K(0, 0, H - 0.06f, 0), K(0.45f, 0, H - 0.09f, 0), K(1f, 0, H - 0.06f, 0)],
        ["rot " + Torso] = [K(0, 18, 0, 0), K(0.3f, 10, -12, 0), K(0.45f, 30, 14, 0), K(1f, 18, 0, 0)],
        ["rot " + Head] = [K(0, -18, 0, 0), K(0.45f, -24, -10, 0), K(1f, -18, 0, 0)],
        ["rot " + LegL] = [K(0, -14, 0, -16)],
        ["rot " + LegR] = [K(0, -14, 0, 16)],
        ["rot " + ArmL] = [K(0, -70, 0, -24), K(0.45f, -50, 0, -30), K(1f, -70, 0, -24)],
        ["rot " + ArmR] = [K(0, 15, 0, 150), K(0.3f, 25, 0, 168), K(0.45f, -75, 0, -20), K(0.62f, -70, 0, -30), K(1f, 15, 0, 150)],
        ["on " + Swipe] = [On(0, false), On(0.4f, true), On(0.66f, false)],
    });

    /// <summary>Arms together overhead, a leap and a head-first plunge into the pool; up again from under the water.</summary>
    private static AnimationClip DiveClip() => Clip(BalloonFishDive, 1.7f, new()
    {
        ["rot " + Model] = [K(0, 0, 90, 0)],
        ["pos " + Model] = [K(0, -0.15f, 0, 0), K(0.3f, -0.15f, 0, 0), K(0.55f, 0.15f, 0, 0), K(0.85f, 0.45f, 0, 0), K(1.1f, 0.6f, 0, 0), K(1.45f, -0.15f, 0, 0), K(1.7f, -0.15f, 0, 0)],
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.3f, 0, H - 0.09f, 0), K(0.55f, 0, H + 0.5f, 0), K(0.85f, 0, 0.2f, 0), K(1.05f, 0, -0.8f, 0), K(1.45f, 0, -0.8f, 0), K(1.7f, 0, H, 0)],
        ["rot " + Hips] = [K(0, 0, 0, 0), K(0.3f, 10, 0, 0), K(0.55f, 60, 0, 0), K(0.85f, 150, 0, 0), K(1.05f, 180, 0, 0), K(1.45f, 360, 0, 0), K(1.7f, 360, 0, 0)],
        ["rot " + Head] = [K(0, -10, 0, 0), K(0.55f, 20, 0, 0), K(1.4f, 20, 0, 0), K(1.7f, -10, 0, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, -172), K(0.3f, 40, 0, -120), K(0.5f, 0, 0, -174), K(1.7f, 0, 0, -172)],
        ["rot " + ArmR] = [K(0, 0, 0, 172), K(0.3f, 40, 0, 120), K(0.5f, 0, 0, 174), K(1.7f, 0, 0, 172)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.3f, -28, 0, 0), K(0.55f, 8, 0, 0), K(1.7f, 0, 0, 0)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.3f, -28, 0, 0), K(0.55f, 8, 0, 0), K(1.7f, 0, 0, 0)],
        ["on " + Pool] = Flag(true),
        ["on " + Splash] = [On(0, false), On(0.88f, true), On(1.6f, false)],
    });

    /// <summary>Puffed up round like a balloon fish, spikes out, bobbing on the water with fin-arms flapping.</summary>
    private static AnimationClip FloatClip() => Clip(BalloonFishFloat, 2f, new()
    {
        ["rot " + Model] = [K(0, 0, 172, 0)],
        ["pos " + Model] = [K(0, 0, -0.3f, 0), K(1f, 0, -0.22f, 0), K(2f, 0, -0.3f, 0)],
        ["rot " + Hips] = [K(0, 0, 0, -8), K(1f, 0, 0, 8), K(2f, 0, 0, -8)],
        ["scale " + Belly] = [K(0, 1.55f, 1.45f, 1.55f), K(1f, 1.62f, 1.5f, 1.62f), K(2f, 1.55f, 1.45f, 1.55f)],
        ["pos " + Backpack] = [K(0, KidModel.BackpackAt.X, KidModel.BackpackAt.Y + 0.06f, KidModel.BackpackAt.Z - 0.14f)],
        ["rot " + Head] = [K(0, -12, 0, 0), K(1f, -8, 0, 0), K(2f, -12, 0, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, -78), K(0.5f, 0, 0, -100), K(1f, 0, 0, -78), K(1.5f, 0, 0, -100), K(2f, 0, 0, -78)],
        ["rot " + ArmR] = [K(0, 0, 0, 78), K(0.5f, 0, 0, 100), K(1f, 0, 0, 78), K(1.5f, 0, 0, 100), K(2f, 0, 0, 78)],
        ["rot " + LegL] = [K(0, -20, 0, -34)],
        ["rot " + LegR] = [K(0, -20, 0, 34)],
        ["on " + Spikes] = Flag(true),
        ["on " + Pool] = Flag(true),
    });

    /// <summary>Lying in the water, head up, arms windmilling a crawl stroke and feet kicking.</summary>
    private static AnimationClip SwimClip() => Clip(BalloonFishSwim, 1.2f, new()
    {
        ["rot " + Model] = [K(0, 0, 90, 0)],
        ["pos " + Model] = [K(0, 0, 0, 0), K(0.3f, 0.05f, 0, 0), K(0.6f, 0, 0, 0), K(0.9f, 0.05f, 0, 0), K(1.2f, 0, 0, 0)],
        ["pos " + Hips] = [K(0, 0, 0.08f, 0), K(0.6f, 0, 0.05f, 0), K(1.2f, 0, 0.08f, 0)],
        ["rot " + Hips] = [K(0, 82, 0, -6), K(0.6f, 82, 0, 6), K(1.2f, 82, 0, -6)],
        ["rot " + Head] = [K(0, -58, 0, 0)],
        ["rot " + ArmL] = [K(0, -10, 0, -8), K(0.3f, 90, 0, -8), K(0.6f, 185, 0, -8), K(0.9f, 270, 0, -8), K(1.2f, 350, 0, -8)],
        ["rot " + ArmR] = [K(0, 185, 0, 8), K(0.3f, 270, 0, 8), K(0.6f, 350, 0, 8), K(0.9f, 450, 0, 8), K(1.2f, 545, 0, 8)],
        ["rot " + LegL] = [K(0, -16, 0, 0), K(0.15f, 16, 0, 0), K(0.3f, -16, 0, 0), K(0.45f, 16, 0, 0), K(0.6f, -16, 0, 0), K(0.75f, 16, 0, 0), K(0.9f, -16, 0, 0), K(1.05f, 16, 0, 0), K(1.2f, -16, 0, 0)],
        ["rot " + LegR] = [K(0, 16, 0, 0), K(0.15f, -16, 0, 0), K(0.3f, 16, 0, 0), K(0.45f, -16, 0, 0), K(0.6f, 16, 0, 0), K(0.75f, -16, 0, 0), K(0.9f, 16, 0, 0), K(1.05f, -16, 0, 0), K(1.2f, 16, 0, 0)],
        ["on " + Pool] = Flag(true),
    });

    /// <summary>Facing us: star jumps with both arms up in a V, confetti flying.</summary>
    private static AnimationClip CelebrateClip() => Clip(Celebrates, 1.2f, new()
    {
        ["rot " + Model] = [K(0, 0, 180, 0)],
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.2f, 0, H - 0.06f, 0), K(0.45f, 0, H + 0.3f, 0), K(0.7f, 0, H, 0), K(0.85f, 0, H - 0.03f, 0), K(1.2f, 0, H, 0)],
        ["rot " + Head] = [K(0, -15, 0, 8), K(0.45f, -20, 0, -8), K(0.9f, -15, 0, 8), K(1.2f, -15, 0, 8)],
        ["rot " + ArmL] = [K(0, 6, 0, -150), K(0.45f, 6, 0, -170), K(0.7f, 6, 0, -150), K(0.95f, 6, 0, -165), K(1.2f, 6, 0, -150)],
        ["rot " + ArmR] = [K(0, 6, 0, 150), K(0.45f, 6, 0, 170), K(0.7f, 6, 0, 150), K(0.95f, 6, 0, 165), K(1.2f, 6, 0, 150)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.45f, 0, 0, -20), K(0.7f, 0, 0, 0)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.45f, 0, 0, 20), K(0.7f, 0, 0, 0)],
        ["on " + Confetti] = [On(0, false), On(0.25f, true), On(1.15f, false)],
    });

    /// <summary>Crouch, a big jump straight up with the knees tucked and arms thrown up, a soft landing.</summary>
    private static AnimationClip JumpClip() => Clip(Jump, 1f, new()
    {
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.2f, 0, H - 0.1f, 0), K(0.5f, 0, H + 0.6f, 0), K(0.8f, 0, H, 0), K(0.88f, 0, H - 0.06f, 0), K(1f, 0, H, 0)],
        ["rot " + Torso] = [K(0, 0, 0, 0), K(0.2f, 16, 0, 0), K(0.5f, -6, 0, 0), K(0.8f, 0, 0, 0)],
        ["rot " + Head] = [K(0, 0, 0, 0), K(0.2f, 10, 0, 0), K(0.5f, -14, 0, 0), K(0.8f, 0, 0, 0)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.2f, -30, 0, 0), K(0.5f, -75, 0, -6), K(0.8f, 0, 0, 0)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.2f, -30, 0, 0), K(0.5f, -75, 0, 6), K(0.8f, 0, 0, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, -6), K(0.2f, 50, 0, -10), K(0.5f, -165, 0, -20), K(0.8f, 0, 0, -6)],
        ["rot " + ArmR] = [K(0, 0, 0, 6), K(0.2f, 50, 0, 10), K(0.5f, -165, 0, 20), K(0.8f, 0, 0, 6)],
    });

    /// <summary>With fox ears: crouched low, a wiggle, then a high pounce that lands nose and paws first.</summary>
    private static AnimationClip FoxJumpClip() => Clip(FoxJump, 1.5f, new()
    {
        ["rot " + Model] = [K(0, 0, 90, 0)],
        ["pos " + Model] = [K(0, 0.35f, 0, 0), K(0.5f, -0.45f, 0, 0), K(0.6f, -0.45f, 0, 0), K(0.85f, -0.05f, 0, 0), K(1.1f, 0.35f, 0, 0), K(1.5f, 0.35f, 0, 0)],
        ["pos " + Hips] = [K(0, 0, 0.27f, 0), K(0.6f, 0, 0.26f, 0), K(0.85f, 0, 0.95f, 0), K(1.1f, 0, 0.32f, 0), K(1.5f, 0, 0.27f, 0)],
        ["rot " + Hips] = [K(0, 35, 0, 0), K(0.2f, 35, 14, 0), K(0.35f, 35, -14, 0), K(0.5f, 35, 12, 0), K(0.6f, 35, 0, 0), K(0.85f, 50, 0, 0), K(1.1f, 95, 0, 0), K(1.3f, 95, 0, 0), K(1.5f, 35, 0, 0)],
        ["rot " + Head] = [K(0, -32, 0, 0), K(0.85f, -22, 0, 0), K(1.1f, -45, 0, 0), K(1.5f, -32, 0, 0)],
        ["rot " + LegL] = [K(0, -55, 0, -6), K(0.6f, -55, 0, -6), K(0.85f, 40, 0, 0), K(1.1f, -20, 0, 0), K(1.3f, -20, 0, 0), K(1.5f, -55, 0, -6)],
        ["rot " + LegR] = [K(0, -55, 0, 6), K(0.6f, -55, 0, 6), K(0.85f, 40, 0, 0), K(1.1f, -20, 0, 0), K(1.3f, -20, 0, 0), K(1.5f, -55, 0, 6)],
        ["rot " + ArmL] = [K(0, -60, 0, -10), K(0.6f, -60, 0, -10), K(0.85f, -170, 0, -8), K(1.1f, -100, 0, -10), K(1.3f, -100, 0, -10), K(1.5f, -60, 0, -10)],
        ["rot " + ArmR] = [K(0, -60, 0, 10), K(0.6f, -60, 0, 10), K(0.85f, -170, 0, 8), K(1.1f, -100, 0, 10), K(1.3f, -100, 0, 10), K(1.5f, -60, 0, 10)],
        ["on " + FoxEars] = Flag(true),
    });

    /// <summary>On the climbing wall, back to us: hands reach up in turn, knees come up in turn.</summary>
    private static AnimationClip ClimbClip() => Clip(KoalaClimb, 1.2f, new()
    {
        ["rot " + Model] = [K(0, 0, 0, 0)],
        ["pos " + Model] = [K(0, 0, 0.45f, 0.2f), K(0.3f, 0, 0.52f, 0.2f), K(0.6f, 0, 0.45f, 0.2f), K(0.9f, 0, 0.52f, 0.2f), K(1.2f, 0, 0.45f, 0.2f)],
        ["rot " + Hips] = [K(0, 0, 6, 0), K(0.6f, 0, -6, 0), K(1.2f, 0, 6, 0)],
        ["rot " + Head] = [K(0, -22, 0, 0)],
        ["rot " + ArmL] = [K(0, 25, 0, -132), K(0.6f, 15, 0, -162), K(1.2f, 25, 0, -132)],
        ["rot " + ArmR] = [K(0, 15, 0, 162), K(0.6f, 25, 0, 132), K(1.2f, 15, 0, 162)],
        ["rot " + LegL] = [K(0, -62, 0, -20), K(0.6f, -12, 0, -14), K(1.2f, -62, 0, -20)],
        ["rot " + LegR] = [K(0, -12, 0, 14), K(0.6f, -62, 0, 20), K(1.2f, -12, 0, 14)],
        ["on " + Wall] = Flag(true),
    });

    /// <summary>Hands on top of the ledge, a pull up, a knee over, standing on top, turning round, arms up.</summary>
    private static AnimationClip ReachTopClip() => Clip(KoalaClimbReachTop, 2.1f, new()
    {
        ["rot " + Model] = [K(0, 0, 0, 0), K(1.2f, 0, 0, 0), K(1.6f, 0, 180, 0)],
        ["pos " + Model] = [K(0, 0, 0, 0.22f), K(0.5f, 0, KidProps.LedgeTop * 0.55f, 0.3f), K(0.9f, 0, KidProps.LedgeTop * 0.92f, 0.55f), K(1.2f, 0, KidProps.LedgeTop, 0.64f)],
        ["rot " + Hips] = [K(0, 0, 0, 0), K(0.5f, 38, 0, 0), K(0.9f, 20, 0, 0), K(1.2f, 0, 0, 0)],
        ["rot " + Head] = [K(0, -25, 0, 0), K(0.5f, 0, 0, 0), K(1.6f, 0, 0, 0), K(2.1f, -12, 0, 0)],
        ["rot " + ArmL] = [K(0, -118, 0, -10), K(0.5f, 30, 0, -20), K(0.9f, -20, 0, -10), K(1.6f, 0, 0, -8), K(2.1f, 6, 0, -155)],
        ["rot " + ArmR] = [K(0, -118, 0, 10), K(0.5f, 30, 0, 20), K(0.9f, -20, 0, 10), K(1.6f, 0, 0, 8), K(2.1f, 6, 0, 155)],
        ["rot " + LegL] = [K(0, -40, 0, 0), K(0.5f, -30, 0, 0), K(0.9f, -20, 0, 0), K(1.2f, 0, 0, 0)],
        ["rot " + LegR] = [K(0, -30, 0, 0), K(0.5f, -70, 0, 0), K(0.9f, -85, 0, 0), K(1.2f, 0, 0, 0)],
        ["on " + Ledge] = Flag(true),
    }, loop: false);

    /// <summary>In front of the wall: a crouch, a leap up onto it, and a koala hug with arms and legs wide.</summary>
    private static AnimationClip JumpToClimbClip() => Clip(KoalaJumpToClimb, 1.2f, new()
    {
        ["rot " + Model] = [K(0, 0, 0, 0)],
        ["pos " + Model] = [K(0, 0, 0, 0.05f), K(0.25f, 0, 0, 0.05f), K(0.55f, 0, 0.6f, 0.15f), K(0.8f, 0, 0.72f, 0.22f), K(1.2f, 0, 0.72f, 0.22f)],
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.25f, 0, H - 0.1f, 0), K(0.55f, 0, H, 0), K(0.9f, 0, H - 0.03f, 0), K(1.2f, 0, H, 0)],
        ["rot " + Torso] = [K(0, 0, 0, 0), K(0.25f, 14, 0, 0), K(0.55f, -4, 0, 0), K(0.8f, 0, 0, 0)],
        ["rot " + Head] = [K(0, -20, 0, 0), K(0.55f, -25, 0, 0), K(0.9f, 0, 0, 14), K(1.2f, 0, 0, 14)],
        ["rot " + ArmL] = [K(0, 0, 0, -6), K(0.25f, 45, 0, -10), K(0.55f, 10, 0, -165), K(0.8f, 30, 0, -118), K(1.2f, 30, 0, -112)],
        ["rot " + ArmR] = [K(0, 0, 0, 6), K(0.25f, 45, 0, 10), K(0.55f, 10, 0, 165), K(0.8f, 30, 0, 118), K(1.2f, 30, 0, 112)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.25f, -30, 0, 0), K(0.55f, 10, 0, 0), K(0.8f, -50, 0, -38), K(1.2f, -50, 0, -36)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.25f, -30, 0, 0), K(0.55f, 10, 0, 0), K(0.8f, -50, 0, 38), K(1.2f, -50, 0, 36)],
        ["on " + Wall] = Flag(true),
    }, loop: false);

    /// <summary>A gem on the ground: the kid bends, picks it up and holds it high.</summary>
    private static AnimationClip CollectClip() => Clip(Collect, 2.2f, new()
    {
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.6f, 0, H - 0.12f, 0), K(0.75f, 0, H - 0.12f, 0), K(1.2f, 0, H, 0), K(1.7f, 0, H + 0.12f, 0), K(2f, 0, H, 0)],
        ["rot " + Torso] = [K(0, 0, 0, 0), K(0.6f, 62, 0, 0), K(0.75f, 62, 0, 0), K(1.2f, 0, 0, 0)],
        ["rot " + Head] = [K(0, 25, 0, 0), K(0.6f, 10, 0, 0), K(1.2f, 18, 0, 0), K(1.7f, -22, 0, 0), K(2.2f, -20, 0, 6)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.6f, -22, 0, -6), K(0.75f, -22, 0, -6), K(1.2f, 0, 0, 0)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.6f, -22, 0, 6), K(0.75f, -22, 0, 6), K(1.2f, 0, 0, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, -6), K(0.6f, -75, 0, -6), K(0.75f, -75, 0, -6), K(1.2f, 0, 0, -10), K(1.7f, 0, 0, -40), K(2.2f, 0, 0, -36)],
        ["rot " + ArmR] = [K(0, 0, 0, 6), K(0.6f, -88, 0, 2), K(0.75f, -88, 0, 2), K(1.2f, -95, 0, 10), K(1.7f, 10, 0, 168), K(2.2f, 10, 0, 166)],
        ["on " + Gem] = [On(0, true), On(0.7f, false)],
        ["on " + HeldGem] = [On(0, false), On(0.7f, true)],
    }, loop: false);

    /// <summary>A trip backwards, arms flailing, a bump onto the bottom, sitting with legs out and stars circling.</summary>
    private static AnimationClip FallSitClip() => Clip(FallSitted, 1.5f, new()
    {
        ["rot " + Model] = [K(0, 0, 128, 0)],
        ["pos " + Hips] = [K(0, 0, H, 0), K(0.2f, 0, H + 0.06f, 0), K(0.5f, 0, 0.25f, 0), K(0.7f, 0, 0.13f, 0), K(0.85f, 0, 0.18f, 0), K(1f, 0, 0.13f, 0)],
        ["rot " + Hips] = [K(0, 0, 0, 0), K(0.2f, -22, 0, 0), K(0.5f, -28, 0, 0), K(0.7f, -10, 0, 0), K(1f, -12, 0, 0)],
        ["rot " + Head] = [K(0, 0, 0, 0), K(0.2f, -10, 0, 0), K(0.7f, 12, 0, 0), K(1f, 4, 0, 12), K(1.25f, 4, 0, -12), K(1.5f, 4, 0, 8)],
        ["rot " + LegL] = [K(0, 0, 0, 0), K(0.2f, -45, 0, 0), K(0.5f, -78, 0, -4), K(0.7f, -88, 0, -8), K(1.5f, -86, 0, -8)],
        ["rot " + LegR] = [K(0, 0, 0, 0), K(0.2f, -12, 0, 0), K(0.5f, -74, 0, 4), K(0.7f, -88, 0, 8), K(1.5f, -86, 0, 8)],
        ["rot " + ArmL] = [K(0, 0, 0, -6), K(0.2f, -30, 0, -130), K(0.5f, 10, 0, -90), K(0.7f, 48, 0, -18), K(1.5f, 48, 0, -18)],
        ["rot " + ArmR] = [K(0, 0, 0, 6), K(0.2f, -30, 0, 130), K(0.5f, 10, 0, 90), K(0.7f, 48, 0, 18), K(1.5f, 48, 0, 18)],
        ["on " + Dizzy] = [On(0, false), On(0.85f, true)],
    }, loop: false);
}

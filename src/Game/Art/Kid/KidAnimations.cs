using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The kid's state machines. Layer 0 of the kid has the idle state and one state per move; a move's
/// bool parameter sends the idle kid into it, and the "Idle" parameter (or the move's own parameter
/// going false) brings it back, each with a short cross-fade. Layer 1 blinks. The backpack's tail
/// has a machine of its own. Every clip keys every moving part and prop (the rest pose where it
/// leaves one out), so a fade from any move to any other never leaves a limb or a prop behind.
/// </summary>
public static partial class KidAnimations
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string BadgerPawAttack = "BadgerPawAttack";
    public const string BalloonFishDive = "BalloonFishDive";
    public const string BalloonFishFloat = "BalloonFishFloat";
    public const string BalloonFishSwim = "BalloonFishSwim";
    public const string Celebrates = "Celebrates";
    public const string Jump = "Jump";
    public const string FoxJump = "FoxJump";
    public const string KoalaClimb = "KoalaClimb";
    public const string KoalaClimbReachTop = "KoalaClimbReachTop";
    public const string KoalaJumpToClimb = "KoalaJumpToClimb";
    public const string Collect = "Collect";
    public const string FallSitted = "FallSitted";

    public const string TailIdle = "tailSwagIdle";
    public const string TailRun = "tailSwagRun";
    public const string TailWalk = "tailSwagWalk";

    /// <summary>Seconds each fade between two of the kid's states takes.</summary>
    public const float KidBlend = 0.2f;

    /// <summary>Seconds each fade between two of the tail's states takes.</summary>
    public const float TailBlend = 0.2f;

    /// <summary>The idle pose turns the kid three-quarters toward the camera (which looks along +z).</summary>
    public const float RestYaw = 155f;

    private const string Model = "Model";
    private const string Hips = "Model/Hips";
    private const string Torso = "Model/Hips/Torso";
    private const string Belly = "Model/Hips/Torso/Belly";
    private const string Head = "Model/Hips/Torso/Head";
    private const string ArmL = "Model/Hips/Torso/ArmL";
    private const string ArmR = "Model/Hips/Torso/ArmR";
    private const string LegL = "Model/Hips/LegL";
    private const string LegR = "Model/Hips/LegR";
    private const string Backpack = "Model/Hips/Torso/Backpack";
    private const string Eyes = "Model/Hips/Torso/Head/Eyes";
    private const string Spikes = "Model/Hips/Torso/Belly/Spikes";
    private const string FoxEars = "Model/Hips/Torso/Head/FoxEars";
    private const string Dizzy = "Model/Hips/Torso/Head/Dizzy";
    private const string HeldGem = "Model/Hips/Torso/ArmR/HeldGem";
    private const string Wall = "Props/Wall";
    private const string Ledge = "Props/Ledge";
    private const string Pool = "Props/Pool";
    private const string Splash = "Props/Splash";
    private const string Gem = "Props/Gem";
    private const string Swipe = "Model/Swipe";
    private const string Confetti = "Model/Confetti";

    private const float H = KidLook.HipHeight;

    private static readonly Lazy<AnimatorGraph> KidGraphLazy = new(BuildKidGraph);
    private static readonly Lazy<AnimatorGraph> TailGraphLazy = new(BuildTailGraph);
    private static readonly Lazy<AnimatorGraph> DizzyGraphLazy = new(() => new AnimatorGraph(
        [new AnimatorState("Spin", new AnimationClip("Spin", 1.1f, true, [new AnimationTrack("", AnimatedProperty.Rotation, [K(0f, 0, 0, 0), K(1.1f, 0, 360, 0)])]))],
        [], [], []));

    /// <summary>The kid's moves in the order of the kid's parameters after "Idle".</summary>
    public static IReadOnlyList<string> Moves { get; } =
    [
        Walk, Run, BadgerPawAttack, BalloonFishDive, BalloonFishFloat, BalloonFishSwim, Celebrates,
        Jump, FoxJump, KoalaClimb, KoalaClimbReachTop, KoalaJumpToClimb, Collect, FallSitted,
    ];

    /// <summary>The kid's machine: "Idle" and the fourteen moves on layer 0, blinking on layer 1.</summary>
    public static AnimatorGraph KidGraph => KidGraphLazy.Value;

    /// <summary>The tail's machine: "tailSwagIdle", "tailSwagRun" and "tailSwagWalk".</summary>
    public static AnimatorGraph TailGraph => TailGraphLazy.Value;

    /// <summary>The dizzy stars circling for ever.</summary>
    public static AnimatorGraph DizzyGraph => DizzyGraphLazy.Value;

    private static AnimatorGraph BuildKidGraph()
    {
        var states = new List<AnimatorState> { new(Idle, IdleClip()) };
        states.AddRange(Moves.Select(m => new AnimatorState(m, MoveClip(m))));
        var body = new AnimatorLayer("Body", [.. states], [.. Moves.SelectMany(m => ToAndBack(Idle, m, KidBlend))]);
        var face = new AnimatorLayer("Face", [new AnimatorState("Blink", BlinkClip())], []);
        return new AnimatorGraph([body, face], [Idle, .. Moves], []);
    }

    private static AnimatorGraph BuildTailGraph()
    {
        AnimatorState[] states =
        [
            new(TailIdle, TailClip(TailIdle, 2f, 5f, 6f)),
            new(TailRun, TailRunClip()),
            new(TailWalk, TailClip(TailWalk, 0.9f, 10f, 22f)),
        ];
        return new AnimatorGraph(states, [.. ToAndBack(TailIdle, TailRun, TailBlend), .. ToAndBack(TailIdle, TailWalk, TailBlend)], [TailIdle, TailRun, TailWalk], []);
    }

    /// <summary>
    /// Rest to a move on the move's parameter; back on the rest parameter, or as soon as the move's
    /// own parameter is false (another key took over while the fade in was still running).
    /// </summary>
    private static AnimatorTransition[] ToAndBack(string rest, string move, float blend) =>
    [
        new(rest, move, [new Condition(move, ConditionKind.IsTrue)], Duration: blend),
        new(move, rest, [new Condition(rest, ConditionKind.IsTrue)], Duration: blend),
        new(move, rest, [new Condition(move, ConditionKind.IsFalse)], Duration: blend),
    ];

    private static AnimationClip MoveClip(string move) => move switch
    {
        Walk => WalkClip(),
        Run => RunClip(),
        BadgerPawAttack => PawAttackClip(),
        BalloonFishDive => DiveClip(),
        BalloonFishFloat => FloatClip(),
        BalloonFishSwim => SwimClip(),
        Celebrates => CelebrateClip(),
        Jump => JumpClip(),
        FoxJump => FoxJumpClip(),
        KoalaClimb => ClimbClip(),
        KoalaClimbReachTop => ReachTopClip(),
        KoalaJumpToClimb => JumpToClimbClip(),
        Collect => CollectClip(),
        FallSitted => FallSitClip(),
        _ => throw new ArgumentOutOfRangeException(nameof(move), move, "not one of the kid's moves"),
    };

    /// <summary>Eyes open, a quick blink every few seconds.</summary>
    private static AnimationClip BlinkClip() => new("Blink", 3.4f, true,
    [
        new AnimationTrack(Eyes, AnimatedProperty.Scale, [K(0f, 1, 1, 1), K(3.12f, 1, 1, 1), K(3.2f, 1, 0.1f, 1), K(3.28f, 1, 1, 1)]),
    ]);

    /// <summary>A gentle sway of the tail, <paramref name="swing"/> degrees to each side.</summary>
    private static AnimationClip TailClip(string name, float length, float lift, float swing)
    {
        var h = length * 0.5f;
        return new AnimationClip(name, length, true,
        [
            new AnimationTrack("", AnimatedProperty.Rotation, [K(0f, lift, 0, -swing), K(h, lift * 0.3f, 0, swing), K(length, lift, 0, -swing)]),
        ]);
    }

    /// <summary>The tail flies out behind and bounces from side to side with each running step.</summary>
    private static AnimationClip TailRunClip() => new(TailRun, 0.5f, true,
    [
        new AnimationTrack("", AnimatedProperty.Rotation, [K(0f, 50, 0, -34), K(0.125f, 28, 0, 0), K(0.25f, 50, 0, 34), K(0.375f, 28, 0, 0), K(0.5f, 50, 0, -34)]),
    ]);

    private static Keyframe K(float t, float x, float y, float z) => Keyframe.At(t, x, y, z);

    /// <summary>One key of a prop's shown flag.</summary>
    private static Keyframe On(float t, bool shown) => Keyframe.At(t, shown ? 1f : 0f);

    /// <summary>Builds a clip from "pos|rot|scale|on path" keys and adds rest-pose tracks for every part and prop it leaves out.</summary>
    private static AnimationClip Clip(string name, float length, Dictionary<string, Keyframe[]> keyed, bool loop = true)
    {
        var tracks = new List<AnimationTrack>();
        foreach (var (key, keys) in keyed)
        {
            tracks.Add(Track(key, keys));
        }

        foreach (var (key, value) in Rest)
        {
            if (!keyed.ContainsKey(key))
            {
                tracks.Add(Track(key, [Keyframe.At(0f, value.X, value.Y, value.Z)]));
            }
        }

        return new AnimationClip(name, length, loop, [.. tracks]);
    }

    /// <summary>The rest pose of everything a clip may move; props hidden.</summary>
    private static readonly (string Key, Vector3 Value)[] Rest =
    [
        ("pos " + Model, Vector3.Zero), ("rot " + Model, new Vector3(0f, RestYaw, 0f)),
        ("pos " + Hips, new Vector3(0f, H, 0f)), ("rot " + Hips, Vector3.Zero),
        ("rot " + Torso, Vector3.Zero), ("scale " + Belly, Vector3.One), ("pos " + Backpack, KidModel.BackpackAt),
        ("rot " + Head, Vector3.Zero),
        ("rot " + ArmL, new Vector3(0f, 0f, -6f)), ("rot " + ArmR, new Vector3(0f, 0f, 6f)),
        ("rot " + LegL, Vector3.Zero), ("rot " + LegR, Vector3.Zero),
        ("on " + Spikes, Vector3.Zero), ("on " + FoxEars, Vector3.Zero), ("on " + Dizzy, Vector3.Zero), ("on " + HeldGem, Vector3.Zero),
        ("on " + Wall, Vector3.Zero), ("on " + Ledge, Vector3.Zero), ("on " + Pool, Vector3.Zero), ("on " + Splash, Vector3.Zero),
        ("on " + Gem, Vector3.Zero), ("on " + Swipe, Vector3.Zero), ("on " + Confetti, Vector3.Zero),
    ];

    private static AnimationTrack Track(string key, Keyframe[] keys)
    {
        var space = key.IndexOf(' ', StringComparison.Ordinal);
        var property = key[..space] switch
        {
            "pos" => AnimatedProperty.Position,
            "rot" => AnimatedProperty.Rotation,
            "scale" => AnimatedProperty.Scale,
            "on" => AnimatedProperty.Active,
            var other => throw new ArgumentException($"unknown track kind \"{other}\"", nameof(key)),
        };
        return new AnimationTrack(key[(space + 1)..], property, keys);
    }
}

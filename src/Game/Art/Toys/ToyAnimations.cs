/*
 * Builds the toys' and menu dragon's keyframed clips in code and wires them into two animator
 * graphs. Reading a graph property for the first time runs its builder, which calls the clip
 * methods and then joins the resulting states with transitions; later reads return the same graph.
 * Each clip method lists only the parts it moves, under text keys such as "rot Model/Body/Head".
 * Clip turns those keys into tracks through Track and adds a rest track for each listed part that
 * was left out. The path constants tie the tracks to named model parts, so a model has to use the
 * same names to be moved.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The toys' state machines. Every toy cycles Idle → Jump → Spin → Wave → Idle on the trigger
/// "Next Animation"; each state loops (a trick, then a short rest) so a tap always shows something new.
/// Every clip keys every animated part and starts and ends at the rest pose, so switching mid-clip
/// never leaves an arm up.
/// </summary>
public static class ToyAnimations
{
    /// <summary>
    /// Both graphs declare this trigger and use it in their conditions, so one trigger name drives
    /// toys and menu dragon alike.
    /// </summary>
    public const string NextTrigger = "Next Animation";
    /// <summary>
    /// These names serve as state names, transition endpoints and clip names at once, so a state
    /// and its transitions must use the same constant.
    /// </summary>
    public const string Idle = "Idle";
    public const string Jump = "Jump";
    public const string Spin = "Spin";
    public const string Wave = "Wave";
    public const string Happy = "Happy";

    /// <summary>
    /// Head, arms and wings sit below Body in the path, so a hop or turn is keyed on Body alone and
    /// the other tracks only add their own motion.
    /// </summary>
    private const string Body = "Model/Body";
    private const string Head = "Model/Body/Head";
    private const string ArmL = "Model/Body/ArmL";
    private const string ArmR = "Model/Body/ArmR";
    private const string WingL = "Model/Body/WingL";
    private const string WingR = "Model/Body/WingR";

    /// <summary>
    /// Lazy runs each builder at most once, even when several threads ask at the same time.
    /// </summary>
    private static readonly Lazy<AnimatorGraph> ToyGraphLazy = new(BuildToyGraph);
    private static readonly Lazy<AnimatorGraph> MenuDragonGraphLazy = new(BuildMenuDragonGraph);

    /// <summary>The graph every toy shares (Idle, Jump, Spin, Wave).</summary>
    public static AnimatorGraph ToyGraph => ToyGraphLazy.Value;

    /// <summary>The menu dragon's graph: Idle (bob and flap) and a one-shot Happy that returns to Idle.</summary>
    public static AnimatorGraph MenuDragonGraph => MenuDragonGraphLazy.Value;

    private static AnimatorGraph BuildToyGraph()
    {
        // The order of this array is the order of the cycle; a state added here joins the ring
        // without further wiring.
        AnimatorState[] states =
        [
            new(Idle, IdleClip(1.6f, 3f)),
            new(Jump, JumpClip()),
            new(Spin, SpinClip()),
            new(Wave, WaveClip()),
        ];
        var transitions = new AnimatorTransition[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            // The remainder closes the ring: for i = 0 this links Idle to Jump, and for i = 3, (3
            // + 1) % 4 = 0 links Wave back to Idle.
            transitions[i] = new AnimatorTransition(states[i].Name, states[(i + 1) % states.Length].Name, [new Condition(NextTrigger, ConditionKind.Trigger)]);
        }

        return new AnimatorGraph(states, transitions, [], [NextTrigger]);
    }

    private static AnimatorGraph BuildMenuDragonGraph()
    {
        var happy = HappyClip();
        // Only Idle reacts to the trigger. The way back from Happy has no condition and relies on
        // its exit time, so no second tap is needed to return to Idle.
        return new AnimatorGraph(
            [new AnimatorState(Idle, IdleClip(1.2f, 14f)), new AnimatorState(Happy, happy)],
            [
                new AnimatorTransition(Idle, Happy, [new Condition(NextTrigger, ConditionKind.Trigger)]),
                new AnimatorTransition(Happy, Idle, [], ExitTime: 1f),
            ],
            [],
            [NextTrigger]);
    }

    /// <summary>A gentle bob and breathe, head tilting, wings flapping by <paramref name="flap"/> degrees.</summary>
    private static AnimationClip IdleClip(float length, float flap)
    {
        // Body, arms and wings peak at the halfway point, while the head tilts one way at a
        // quarter and the other at three quarters. With a length of 1.6 that is 0.8 for the body
        // and 0.4 and 1.2 for the head.
        var h = length * 0.5f;
        return Clip(Idle, length, new Dictionary<string, Keyframe[]>
        {
            ["pos " + Body] = [K(0, 0, 0, 0), K(h, 0, 0.04f, 0), K(length, 0, 0, 0)],
            ["scale " + Body] = [K(0, 1, 1, 1), K(h, 0.98f, 1.03f, 0.98f), K(length, 1, 1, 1)],
            ["rot " + Head] = [K(0, 0, 0, 0), K(h * 0.5f, 0, 0, 5), K(h * 1.5f, 0, 0, -5), K(length, 0, 0, 0)],
            ["rot " + ArmL] = [K(0, 0, 0, 0), K(h, 0, 0, -8), K(length, 0, 0, 0)],
            ["rot " + ArmR] = [K(0, 0, 0, 0), K(h, 0, 0, 8), K(length, 0, 0, 0)],
            ["rot " + WingL] = [K(0, 0, 0, 0), K(h, 0, flap, -flap), K(length, 0, 0, 0)],
            ["rot " + WingR] = [K(0, 0, 0, 0), K(h, 0, -flap, flap), K(length, 0, 0, 0)],
        });
    }

    /// <summary>Crouch, leap with arms up, land with a squash, rest.</summary>
    private static AnimationClip JumpClip() => Clip(Jump, 1.4f, new Dictionary<string, Keyframe[]>
    {
        ["pos " + Body] = [K(0, 0, 0, 0), K(0.15f, 0, -0.03f, 0), K(0.45f, 0, 0.36f, 0), K(0.75f, 0, 0, 0), K(1.4f, 0, 0, 0)],
        ["scale " + Body] = [K(0, 1, 1, 1), K(0.15f, 1.12f, 0.85f, 1.12f), K(0.35f, 0.92f, 1.1f, 0.92f), K(0.75f, 1.1f, 0.88f, 1.1f), K(0.95f, 1, 1, 1), K(1.4f, 1, 1, 1)],
        ["rot " + ArmL] = [K(0, 0, 0, 0), K(0.4f, 0, 0, -130), K(0.8f, 0, 0, 0), K(1.4f, 0, 0, 0)],
        ["rot " + ArmR] = [K(0, 0, 0, 0), K(0.4f, 0, 0, 130), K(0.8f, 0, 0, 0), K(1.4f, 0, 0, 0)],
        ["rot " + WingL] = [K(0, 0, 0, 0), K(0.3f, 0, 30, -35), K(0.5f, 0, -10, 10), K(0.7f, 0, 30, -35), K(1f, 0, 0, 0)],
        ["rot " + WingR] = [K(0, 0, 0, 0), K(0.3f, 0, -30, 35), K(0.5f, 0, 10, -10), K(0.7f, 0, -30, 35), K(1f, 0, 0, 0)],
    });

    /// <summary>A hop with a full turn about y, rest.</summary>
    private static AnimationClip SpinClip() => Clip(Spin, 1.6f, new Dictionary<string, Keyframe[]>
    {
        ["pos " + Body] = [K(0, 0, 0, 0), K(0.45f, 0, 0.25f, 0), K(0.9f, 0, 0, 0), K(1.6f, 0, 0, 0)],
        ["rot " + Body] = [K(0, 0, 0, 0), K(0.9f, 0, 360, 0), K(1.6f, 0, 360, 0)],
        ["rot " + ArmL] = [K(0, 0, 0, 0), K(0.45f, 0, 0, -70), K(0.9f, 0, 0, 0), K(1.6f, 0, 0, 0)],
        ["rot " + ArmR] = [K(0, 0, 0, 0), K(0.45f, 0, 0, 70), K(0.9f, 0, 0, 0), K(1.6f, 0, 0, 0)],
    });

    /// <summary>One arm up waving hello while the head tilts and nods.</summary>
    private static AnimationClip WaveClip() => Clip(Wave, 2f, new Dictionary<string, Keyframe[]>
    {
        ["rot " + ArmR] = [K(0, 0, 0, 0), K(0.3f, 0, 0, 145), K(0.55f, 0, 0, 115), K(0.8f, 0, 0, 145), K(1.05f, 0, 0, 115), K(1.3f, 0, 0, 145), K(1.6f, 0, 0, 0), K(2f, 0, 0, 0)],
        ["rot " + Head] = [K(0, 0, 0, 0), K(0.4f, 12, 0, -10), K(0.8f, 0, 0, -10), K(1.2f, 12, 0, -10), K(1.6f, 0, 0, 0), K(2f, 0, 0, 0)],
        ["pos " + Body] = [K(0, 0, 0, 0), K(0.5f, 0, 0.03f, 0), K(1f, 0, 0, 0), K(1.5f, 0, 0.03f, 0), K(2f, 0, 0, 0)],
        ["rot " + WingL] = [K(0, 0, 0, 0), K(0.4f, 0, 25, -30), K(0.8f, 0, 0, 0), K(1.2f, 0, 25, -30), K(1.6f, 0, 0, 0)],
        ["rot " + WingR] = [K(0, 0, 0, 0), K(0.4f, 0, -25, 30), K(0.8f, 0, 0, 0), K(1.2f, 0, -25, 30), K(1.6f, 0, 0, 0)],
    });

    /// <summary>The menu dragon's joy: two hops, fast flaps, a spin and a happy head shake.</summary>
    private static AnimationClip HappyClip()
    {
        var flapL = new List<Keyframe>();
        var flapR = new List<Keyframe>();
        // Nine keys 0.2 apart run from 0 to 1.6, the length of the clip below, so changing one
        // means changing the other. Odd keys raise the wings and even keys rest them, giving four
        // flaps that begin and end at rest. At i = 1 the left wing gets (0, 24, -40) and the right
        // its mirror image.
        for (var i = 0; i <= 8; i++)
        {
            var a = i % 2 == 1 ? 40f : 0f;
            flapL.Add(K(i * 0.2f, 0, a * 0.6f, -a));
            flapR.Add(K(i * 0.2f, 0, -a * 0.6f, a));
        }

        // The turn runs from 0.6 to 1.3, exactly the second hop, and ends at 360 degrees, which
        // faces the same way as 0. Repeated arm keys at 0.3 and 1.3 hold the arms up between them.
        return Clip(Happy, 1.6f, new Dictionary<string, Keyframe[]>
        {
            ["pos " + Body] = [K(0, 0, 0, 0), K(0.3f, 0, 0.35f, 0), K(0.6f, 0, 0, 0), K(0.95f, 0, 0.45f, 0), K(1.3f, 0, 0, 0), K(1.6f, 0, 0, 0)],
            ["rot " + Body] = [K(0, 0, 0, 0), K(0.6f, 0, 0, 0), K(1.3f, 0, 360, 0), K(1.6f, 0, 360, 0)],
            ["scale " + Body] = [K(0, 1, 1, 1), K(0.6f, 1.1f, 0.9f, 1.1f), K(0.75f, 1, 1, 1), K(1.3f, 1.1f, 0.9f, 1.1f), K(1.45f, 1, 1, 1), K(1.6f, 1, 1, 1)],
            ["rot " + Head] = [K(0, 0, 0, 0), K(0.2f, 0, 0, 10), K(0.4f, 0, 0, -10), K(0.6f, 0, 0, 10), K(0.8f, 0, 0, 0), K(1.6f, 0, 0, 0)],
            ["rot " + ArmL] = [K(0, 0, 0, 0), K(0.3f, 0, 0, -120), K(1.3f, 0, 0, -120), K(1.6f, 0, 0, 0)],
            ["rot " + ArmR] = [K(0, 0, 0, 0), K(0.3f, 0, 0, 120), K(1.3f, 0, 0, 120), K(1.6f, 0, 0, 0)],
            ["rot " + WingL] = [.. flapL],
            ["rot " + WingR] = [.. flapR],
        }, loop: false);
    }

    /// <summary>
    /// The three numbers take their meaning from the track's key: an offset for "pos", degrees for
    /// "rot", factors for "scale", where rest is 1 and not 0.
    /// </summary>
    private static Keyframe K(float t, float x, float y, float z) => Keyframe.At(t, x, y, z);

    /// <summary>Builds a clip from "pos|rot|scale path" keys and adds rest-pose tracks for every part it leaves out.</summary>
    private static AnimationClip Clip(string name, float length, Dictionary<string, Keyframe[]> keyed, bool loop = true)
    {
        var tracks = new List<AnimationTrack>();
        foreach (var (key, keys) in keyed)
        {
            tracks.Add(Track(key, keys));
        }

        (string Key, Vector3 Pose)[] rest =
        [
            ("pos " + Body, Vector3.Zero), ("rot " + Body, Vector3.Zero), ("scale " + Body, Vector3.One),
            ("rot " + Head, Vector3.Zero), ("rot " + ArmL, Vector3.Zero), ("rot " + ArmR, Vector3.Zero),
            ("rot " + WingL, Vector3.Zero), ("rot " + WingR, Vector3.Zero),
        ];
        // A newly animated part or property needs an entry here too, otherwise clips that don't
        // key it carry no track to bring it back to rest.
        foreach (var (key, value) in rest)
        {
            // The match is on the whole key text. WaveClip keys five of the eight entries, so it
            // gains three here: Body's rotation, Body's scale and the left arm.
            if (!keyed.ContainsKey(key))
            {
                // A single key at time 0 is enough, since the pose doesn't change during the clip.
                tracks.Add(Track(key, [K(0, value.X, value.Y, value.Z)]));
            }
        }

        return new AnimationClip(name, length, loop, [.. tracks]);
    }

    private static AnimationTrack Track(string key, Keyframe[] keys)
    {
        // Splits at the first space, so "rot Model/Body/Head" becomes Rotation on
        // "Model/Body/Head". A key without a space gives -1 and the slice below throws.
        var space = key.IndexOf(' ', StringComparison.Ordinal);
        // Any prefix other than "pos" or "rot" counts as scale, so the prefix must be spelled
        // exactly.
        var property = key[..space] switch
        {
            "pos" => AnimatedProperty.Position,
            "rot" => AnimatedProperty.Rotation,
            _ => AnimatedProperty.Scale,
        };
        return new AnimationTrack(key[(space + 1)..], property, keys);
    }
}

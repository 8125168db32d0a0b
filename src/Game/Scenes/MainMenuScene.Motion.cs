using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The menu's little animations: menu elements leaving on play, the settings drawer, pops,
// panels appearing, the fade of the closing filter and the dragon's entrance.
public static partial class MainMenuScene
{
    private const float AwayTime = 0.35f;
    private const float DrawerTime = 0.3f;

    private static Condition Trigger => new(NextAnimation, ConditionKind.Trigger);

    private static AnimationClip Clip(string name, float length, bool loop, params AnimationTrack[] tracks) => new(name, length, loop, tracks);

    private static AnimationTrack Track(AnimatedProperty property, params Keyframe[] keys) => new("", property, keys);

    /// <summary>Shown until "Next Animation", then slides off by <paramref name="offset"/> and fades away.</summary>
    private static AnimatorGraph AwayGraph(Vector2 home, Vector2 offset)
    {
        var gone = home + offset;
        return new AnimatorGraph(
            [
                new AnimatorState("Shown", null),
                new AnimatorState("Away", Clip("Away", AwayTime, false,
                    Track(AnimatedProperty.AnchoredPosition, Keyframe.At(0f, home.X, home.Y), Keyframe.At(AwayTime, gone.X, gone.Y)),
                    Track(AnimatedProperty.Alpha, Keyframe.At(0f, 1f), Keyframe.At(AwayTime, 0f)))),
            ],
            [new AnimatorTransition("Shown", "Away", [Trigger])],
            [],
            [NextAnimation]);
    }

    /// <summary>Each "Next Animation" slides the drawer open, then closed, and so on.</summary>
    private static readonly Lazy<AnimatorGraph> DrawerGraph = new(() =>
    {
        AnimationClip Slide(string name, Vector2 from, Vector2 to, float alphaFrom, float alphaTo) => Clip(name, DrawerTime, false,
            Track(AnimatedProperty.AnchoredPosition, Keyframe.At(0f, from.X, from.Y), Keyframe.At(DrawerTime, to.X, to.Y)),
            Track(AnimatedProperty.Alpha, Keyframe.At(0f, alphaFrom), Keyframe.At(DrawerTime, alphaTo)));
        return new AnimatorGraph(
            [
                new AnimatorState("Start", null),
                new AnimatorState(DrawerBackKey.OpenState, Slide("Open", SettingsClosed, SettingsOpen, 0f, 1f)),
                new AnimatorState("Closed", Slide("Closed", SettingsOpen, SettingsClosed, 1f, 0f)),
            ],
            [
                new AnimatorTransition("Start", DrawerBackKey.OpenState, [Trigger]),
                new AnimatorTransition(DrawerBackKey.OpenState, "Closed", [Trigger]),
                new AnimatorTransition("Closed", DrawerBackKey.OpenState, [Trigger]),
            ],
            [],
            [NextAnimation]);
    });

    /// <summary>A quick bounce on each "Next Animation".</summary>
    private static readonly Lazy<AnimatorGraph> PopGraph = new(() => new AnimatorGraph(
        [
            new AnimatorState("Idle", null),
            new AnimatorState("Pop", Clip("Pop", 0.4f, false,
                Track(AnimatedProperty.Scale, Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.12f, 1.22f, 0.86f, 1f), Keyframe.At(0.26f, 0.92f, 1.1f, 1f), Keyframe.At(0.4f, 1f, 1f, 1f)))),
        ],
        [new AnimatorTransition("Idle", "Pop", [Trigger]), new AnimatorTransition("Pop", "Idle", [], ExitTime: 1f)],
        [],
        [NextAnimation]));

    /// <summary>The play button breathes to invite a press.</summary>
    private static readonly Lazy<AnimatorGraph> PulseGraph = new(() => new AnimatorGraph(
        [
            new AnimatorState("Pulse", Clip("Pulse", 1.2f, true,
                Track(AnimatedProperty.Scale, Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.6f, 1.07f, 1.07f, 1f), Keyframe.At(1.2f, 1f, 1f, 1f)))),
        ],
        [],
        [],
        []));

    /// <summary>A panel's card rises and fades in each time the panel opens (its contents follow).</summary>
    private static readonly Lazy<AnimatorGraph> CardGraph = new(() => CardGraphAt(Vector2.Zero));

    /// <summary>A card rising into place at <paramref name="home"/>.</summary>
    private static AnimatorGraph CardGraphAt(Vector2 home) => new(
        [
            new AnimatorState("In", Clip("In", 0.3f, false,
                Track(AnimatedProperty.AnchoredPosition, Keyframe.At(0f, home.X, home.Y - 60f), Keyframe.At(0.2f, home.X, home.Y + 8f), Keyframe.At(0.3f, home.X, home.Y)),
                Track(AnimatedProperty.Alpha, Keyframe.At(0f, 0f), Keyframe.At(0.2f, 1f)))),
        ],
        [],
        [],
        []);

    /// <summary>The closing filter fades in over the menu.</summary>
    private static readonly Lazy<AnimatorGraph> FadeInGraph = new(() => new AnimatorGraph(
        [
            new AnimatorState("FadeIn", Clip("FadeIn", 0.45f, false, Track(AnimatedProperty.Alpha, Keyframe.At(0f, 0f), Keyframe.At(0.45f, 1f)))),
        ],
        [],
        [],
        []));

    /// <summary>The dragon pops out of the egg, then sways from side to side (the figure bobs on its own).</summary>
    private static AnimatorGraph DragonGraph() => new(
        [
            new AnimatorState("Appear", Clip("Appear", 0.7f, false,
                Track(AnimatedProperty.Scale, Keyframe.At(0f, 0.05f, 0.05f, 0.05f), Keyframe.At(0.4f, 1.15f, 1.15f, 1.15f), Keyframe.At(0.7f, 1f, 1f, 1f)))),
            new AnimatorState("Idle", Clip("Idle", 2.4f, true,
                Track(AnimatedProperty.Rotation, Keyframe.At(0f, 0f, 0f, 0f), Keyframe.At(0.6f, 0f, -10f, 3f), Keyframe.At(1.2f, 0f, 0f, 0f),
                    Keyframe.At(1.8f, 0f, 10f, -3f), Keyframe.At(2.4f, 0f, 0f, 0f)))),
        ],
        [new AnimatorTransition("Appear", "Idle", [], ExitTime: 1f)],
        [],
        []);

    /// <summary>The whole egg rocks gently while it waits to burst.</summary>
    private static readonly Lazy<AnimatorGraph> WobbleGraph = new(() => new AnimatorGraph(
        [
            new AnimatorState("Wobble", Clip("Wobble", 1.6f, true,
                Track(AnimatedProperty.Rotation, Keyframe.At(0f, 0f, 0f, 0f), Keyframe.At(0.4f, 0f, 0f, 5f), Keyframe.At(0.8f, 0f, 0f, 0f), Keyframe.At(1.2f, 0f, 0f, -5f), Keyframe.At(1.6f, 0f, 0f, 0f)))),
        ],
        [],
        [],
        []));
}

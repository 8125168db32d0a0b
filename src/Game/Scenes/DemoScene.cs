using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds the "Demo" scene: the kid on a small stage in the middle, driven by the letter keys
/// (<see cref="WovenKidExample"/> on the kid, <see cref="BackPackExample"/> on its backpack's tail),
/// the name of its current state at the bottom, a legend of the keys down both sides (a key cap, the
/// move's icon and a short word each) and a back button.
/// </summary>
public static class DemoScene
{
    /// <summary>Where the kid's backpack tail is, under the kid.</summary>
    public const string TailPath = "Model/Hips/Torso/Backpack/Tail";

    private const int RowsPerColumn = 7;

    /// <summary>The legend starts below the back button.</summary>
    private const float LegendTop = 138f;

    private const float LegendSide = 20f;
    private static readonly Vector2 EntrySize = new(272f, 62f);
    private static readonly Vector2 MiddleLeft = new(0f, 0.5f);

    /// <summary>The legend's short word for each move.</summary>
    private static readonly Dictionary<string, string> Words = new(StringComparer.Ordinal)
    {
        [KidAnimations.Walk] = "Walk",
        [KidAnimations.Jump] = "Jump",
        [KidAnimations.Celebrates] = "Cheer",
        [KidAnimations.Run] = "Run",
        [KidAnimations.BadgerPawAttack] = "Paw swipe",
        [KidAnimations.BalloonFishDive] = "Dive",
        [KidAnimations.BalloonFishFloat] = "Puff up",
        [KidAnimations.BalloonFishSwim] = "Swim",
        [KidAnimations.FoxJump] = "Fox jump",
        [KidAnimations.KoalaClimb] = "Climb",
        [KidAnimations.KoalaClimbReachTop] = "Reach top",
        [KidAnimations.KoalaJumpToClimb] = "Wall jump",
        [KidAnimations.Collect] = "Pick up",
        [KidAnimations.FallSitted] = "Fall, sit",
    };

    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        var camera = SceneKit.MainCamera(new Vector3(0f, 1.2f, -3.9f), new Vector3(8f, 0f, 0f), 41f);
        camera.Get<Camera>()!.Background = Color.FromHex(0x8FD3FF);
        camera.Get<Camera>()!.BackgroundBottom = Color.FromHex(0xFFF0D0);
        var stage = DemoStageArt.Build();

        var kid = KidModel.Instantiate("Kid");
        KidProps.AddTo(kid);
        var animator = kid.Add(new Animator(KidAnimations.KidGraph));
        kid.Add(new WovenKidExample());
        var tail = kid.Find(TailPath)!;
        tail.Add(new Animator(KidAnimations.TailGraph));
        tail.Add(new BackPackExample());

        var canvas = UiKit.Canvas();
        var screenObject = new SceneObject("Demo");
        var screen = screenObject.Add(new DemoScreen { Kid = animator });
        UiKit.Button(canvas, "Back", Icons.Back.Value, UiKit.TopLeft, new Vector2(20, -18), new Vector2(112, 112), screen.Back);

        // Everything but the back button sits in a frame whose bottom the screen lifts above the ad banner.
        var layout = UiKit.Panel(canvas, "Layout");
        screen.Layout = layout.Get<UiRect>()!;
        var pill = UiKit.Box(layout, "State", UiKit.BottomCenter, new Vector2(0, 12), new Vector2(480, 80));
        pill.Add(new UiImage { Color = Color.White.WithAlpha(0.9f), CornerRadius = 46f, BlocksPresses = false });
        var name = UiKit.Text(pill, "StateName", KidAnimations.Idle, 46, UiKit.Center, Vector2.Zero, new Vector2(460, 72), Color.FromHex(0xE0559A));
        screen.StateName = name.Get<UiText>()!;

        BuildLegend(layout, screen);
        screen.LoadLogo = SceneKit.LoadingLogo(canvas);
        return [SceneKit.SoundPlayer(), camera, stage, kid, screenObject, canvas];
    }

    /// <summary>
    /// Two columns of key entries, in the kid's key order, the first seven on the left, spread evenly
    /// from below the back button to the bottom of the frame.
    /// </summary>
    private static void BuildLegend(SceneObject layout, DemoScreen screen)
    {
        var keys = WovenKidExample.Keys;
        var legend = UiKit.Panel(layout, "Legend");
        legend.Get<UiRect>()!.Stretch(LegendSide, 14f, LegendSide, LegendTop);
        screen.Entries = new UiImage[keys.Count];
        screen.KeyCaps = new UiImage[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var (key, state) = keys[i];
            var left = i < RowsPerColumn;
            var anchor = new Vector2(left ? 0f : 1f, 1f - (i % RowsPerColumn) / (RowsPerColumn - 1f));
            var entry = UiKit.Box(legend, "Key" + key, anchor, Vector2.Zero, EntrySize);
            screen.Entries[i] = entry.Add(new UiImage { Color = Color.White.WithAlpha(0.9f), CornerRadius = 24f, BlocksPresses = false });
            var cap = UiKit.Image(entry, "Cap", KidIcons.KeyCap.Value, MiddleLeft, new Vector2(6, 0), new Vector2(56, 56));
            cap.Get<UiImage>()!.BlocksPresses = false;
            screen.KeyCaps[i] = cap.Get<UiImage>()!;
            UiKit.Text(cap, "Letter", key.ToString(), 32, UiKit.Center, new Vector2(0, 2), new Vector2(54, 50), Color.FromHex(0x3B2A4A));
            var icon = UiKit.Image(entry, "Icon", KidIcons.Move(state), MiddleLeft, new Vector2(68, 0), new Vector2(58, 58));
            icon.Get<UiImage>()!.BlocksPresses = false;
            UiKit.Text(entry, "Word", Words[state], 24, MiddleLeft, new Vector2(134, 0), new Vector2(134, 56), Color.FromHex(0x3B2A4A), TextAlign.Left);
        }
    }
}

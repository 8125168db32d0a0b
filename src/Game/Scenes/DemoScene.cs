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
    private const float RowStep = 78f;
    private const float FirstRow = -146f;
    private static readonly Vector2 EntrySize = new(272f, 70f);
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
        var camera = SceneKit.MainCamera(new Vector3(0f, 1.25f, -3.9f), new Vector3(7f, 0f, 0f), 38f);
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

        var pill = UiKit.Box(canvas, "State", UiKit.BottomCenter, new Vector2(0, 16), new Vector2(560, 92));
        pill.Add(new UiImage { Color = Color.White.WithAlpha(0.9f), CornerRadius = 46f, BlocksPresses = false });
        var name = UiKit.Text(pill, "StateName", KidAnimations.Idle, 52, UiKit.Center, Vector2.Zero, new Vector2(540, 80), Color.FromHex(0xE0559A));
        screen.StateName = name.Get<UiText>()!;

        BuildLegend(canvas, screen);
        screen.LoadLogo = SceneKit.LoadingLogo(canvas);
        return [SceneKit.SoundPlayer(), camera, stage, kid, screenObject, canvas];
    }

    /// <summary>Two columns of key entries, in the kid's key order, the first seven on the left.</summary>
    private static void BuildLegend(SceneObject canvas, DemoScreen screen)
    {
        var keys = WovenKidExample.Keys;
        var legend = UiKit.Panel(canvas, "Legend");
        screen.Entries = new UiImage[keys.Count];
        screen.KeyCaps = new UiImage[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var (key, state) = keys[i];
            var left = i < RowsPerColumn;
            var anchor = left ? UiKit.TopLeft : UiKit.TopRight;
            var y = FirstRow - (i % RowsPerColumn) * RowStep;
            var entry = UiKit.Box(legend, "Key" + key, anchor, new Vector2(left ? 20f : -20f, y), EntrySize);
            screen.Entries[i] = entry.Add(new UiImage { Color = Color.White.WithAlpha(0.82f), CornerRadius = 24f, BlocksPresses = false });
            var cap = UiKit.Image(entry, "Cap", KidIcons.KeyCap.Value, MiddleLeft, new Vector2(6, 0), new Vector2(62, 62));
            cap.Get<UiImage>()!.BlocksPresses = false;
            screen.KeyCaps[i] = cap.Get<UiImage>()!;
            UiKit.Text(cap, "Letter", key.ToString(), 34, UiKit.Center, new Vector2(0, 2), new Vector2(60, 56), Color.FromHex(0x3B2A4A));
            var icon = UiKit.Image(entry, "Icon", KidIcons.Move(state), MiddleLeft, new Vector2(72, 0), new Vector2(62, 62));
            icon.Get<UiImage>()!.BlocksPresses = false;
            UiKit.Text(entry, "Word", Words[state], 24, MiddleLeft, new Vector2(140, 0), new Vector2(128, 60), Color.FromHex(0x3B2A4A), TextAlign.Left);
        }
    }
}

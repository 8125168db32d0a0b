using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Builds the "Unlimited" scene: the stage with the two eggs, the capsule, the reveal point and the
/// spawn points; the toy list, the rewarded-video panel and the buttons; both controllers wired.
/// </summary>
public static partial class EggScene
{
    /// <summary>Where the eggs and the capsule sit.</summary>
    public static readonly Vector3 EggCentre = new(0f, 0.35f, 0f);

    public const float EggScale = 1.15f;

    /// <summary>
    /// The egg hovers this far above the meadow, so its bottom pieces show and a finger reaches them;
    /// a soft shadow on the grass keeps it from looking lost.
    /// </summary>
    public const float EggHover = 0.3f;

    /// <summary>Height of the meadow's top: under the egg's lowest point by <see cref="EggHover"/>.</summary>
    public static readonly float GroundTop = EggCentre.Y - EggScale * EggModel.Height * 0.5f - EggHover;

    /// <summary>Where a revealed toy's feet start, inside the capsule; "Open Box" lifts it to <see cref="RevealEnd"/>.</summary>
    public static readonly Vector3 RevealStart = new(0f, -0.25f, -0.1f);

    public static readonly Vector3 RevealEnd = new(0f, -0.15f, -1.3f);

    public const int GroundLayer = 8;
    public const int ChocolateLayer = 12;

    // A little above the egg and close: the egg fills about half the screen's height, both its
    // caps face the viewer enough to be touched, and the toy stands big in front of it.
    public static readonly Vector3 CameraPosition = new(0f, 1.0f, -4.6f);
    public static readonly Vector3 CameraAngles = new(7f, 0f, 0f);
    public const float CameraFieldOfView = 50f;

    public static IReadOnlyList<SceneObject> Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var camera = SceneKit.MainCamera(CameraPosition, CameraAngles, CameraFieldOfView);
        var cam = camera.Get<Camera>()!;
        cam.Background = Color.FromHex(0x9ADCFF);
        cam.BackgroundBottom = Color.FromHex(0xFFE9F3);

        var eggs = new Eggs();
        var toys = new ManageToys();
        var controllers = new SceneObject("Controllers");
        controllers.Add(eggs);
        controllers.Add(toys);
        controllers.Add(new FarSideHint { Eggs = eggs });
        eggs.MT = toys;
        toys.Egg = eggs;

        var stage = BuildStage(eggs, toys);
        var sound = SceneKit.SoundPlayer(SoundSynth.Music.Gentle);
        var canvas = UiKit.Canvas();
        var ads = AdsObjects.Manager(canvas, engine.Settings);
        BuildUi(engine, canvas, eggs, toys);
        return [sound, ads, camera, stage, controllers, canvas];
    }

    private static SceneObject BuildStage(Eggs eggs, ManageToys toys)
    {
        var stage = new SceneObject("Stage");

        var sun = new SceneObject("Transparent", stage) { LocalPosition = new Vector3(0f, 0.9f, 5f) };
        sun.Add(new MeshView(EggStageArt.Sunburst.Value, new Material { Emission = new Color(0.3f, 0.3f, 0.3f), Gloss = 0f }));
        eggs.Transparent = sun;

        // The meadow stays; "Ground" is the floor that catches the pieces, with the egg's shadow. When
        // the toy comes out both go: the chocolate and the capsule halves sink away through the grass.
        var meadow = new SceneObject("Meadow", stage) { LocalPosition = new Vector3(0f, GroundTop, 0.6f) };
        meadow.Add(new MeshView(EggStageArt.Ground.Value, new Material { Gloss = 0.1f }));
        var ground = new SceneObject("Ground", stage) { LocalPosition = new Vector3(0f, GroundTop, 0.6f), Layer = GroundLayer };
        ground.Add(new BoxCollider3D { Center = new Vector3(0f, -0.15f, 0f), Size = new Vector3(8f, 0.3f, 6f) });
        var shadow = new SceneObject("Shadow", ground) { LocalPosition = new Vector3(0f, 0.004f, -0.6f) };
        shadow.Add(new MeshView(EggStageArt.Shadow.Value, new Material { Gloss = 0f }));
        eggs.Ground = ground;
        stage.Add(new StageDressing { Toys = toys, Podium = BuildPodiumObject(stage), Shadow = shadow });

        var normal = BuildEgg(stage, "NormalEgg", EggPieces.Normal, dragon: false);
        var dragon = BuildEgg(stage, "DragonEgg", EggPieces.Dragon, dragon: true);
        eggs.Egg = [normal, dragon];
        toys.NormalEggs = normal;
        toys.DragonEggs = dragon;

        eggs.Candy = BuildCandy(stage, EggPieces.Normal);

        var burst = new SceneObject("Explosion", stage) { LocalPosition = EggCentre, Active = false };
        burst.Add(new ParticleBurst
        {
            Count = 90,
            Speed = 5f,
            Life = 1.6f,
            Size = 0.14f,
            Palette = [Color.FromHex(0xFF5A8A), Color.FromHex(0xFFD23F), Color.FromHex(0x4ADE80), Color.FromHex(0x60A5FA), Color.FromHex(0xC084FC), Color.White],
        });
        eggs.Explosion = burst;

        var pointOpen = new SceneObject("PointOpen", stage) { LocalPosition = RevealStart };
        pointOpen.Add(new Animator(RevealGraph()));
        eggs.PointOpen = pointOpen;

        var front = new SceneObject("PointToysFront", stage) { LocalPosition = RevealStart, LocalEulerAngles = new Vector3(0f, Eggs.FrontYaw, 0f) };
        var side = new SceneObject("PointToysSide", stage) { LocalPosition = RevealStart, LocalEulerAngles = new Vector3(0f, Eggs.SideYaw, 0f) };
        toys.PointToys = [front, side];

        toys.AllCollected = BuildParade(stage);
        toys.Toys = ToyArt.NormalTemplates();
        toys.ToysDragon = ToyArt.DragonTemplates();
        toys.AlbedoNormalTexture = [.. Enumerable.Range(0, toys.Toys.Length).Select(ShellTextures.Normal)];
        toys.AlbedoDragonTexture = [.. Enumerable.Range(0, toys.ToysDragon.Length).Select(ShellTextures.Dragon)];
        toys.NormalMapDragonTexture = [.. Enumerable.Range(0, toys.ToysDragon.Length).Select(ShellTextures.DragonNormalMap)];
        return stage;
    }

    /// <summary>An egg: child 0 the chocolate (its chunks picked and later simulated), then the shell pieces.</summary>
    private static SceneObject BuildEgg(SceneObject stage, string name, EggParts parts, bool dragon)
    {
        var egg = new SceneObject(name, stage)
        {
            LocalPosition = EggCentre,
            LocalScale = new Vector3(EggScale),
            LocalEulerAngles = new Vector3(0f, Eggs.EggBaseYaw, 0f),
            Active = false,
        };
        var chocolate = new SceneObject("Chocolate", egg);
        for (var i = 0; i < parts.Chocolate.Length; i++)
        {
            var chunk = new SceneObject($"Chunk{i}", chocolate) { LocalPosition = parts.Chocolate[i].Centre, Tag = "Chocolat", Layer = ChocolateLayer };
            chunk.Add(new MeshView(parts.Chocolate[i].Mesh, new Material { Gloss = 0.55f }));
            chunk.Add(new MeshCollider3D { Mesh = parts.Chocolate[i].Mesh, Convex = true });
            chunk.Add(new RigidBody3D { IsKinematic = true, Mass = 0.3f });
        }

        for (var i = 0; i < parts.Shell.Length; i++)
        {
            var piece = new SceneObject($"Piece{i}", egg) { LocalPosition = parts.Shell[i].Centre, Tag = "Egg" };
            var material = new Material { Gloss = dragon ? 0.7f : 0.5f };
            piece.Add(new MeshView(parts.Shell[i].Mesh, material));
            piece.Add(new MeshCollider3D { Mesh = parts.Shell[i].Mesh, Convex = false });
            piece.Add(new RigidBody3D { IsKinematic = true, Mass = 0.2f });
        }

        return egg;
    }

    /// <summary>The capsule: halves as children 0 and 1, the touchable ball tagged "Candy" as child 2.</summary>
    private static SceneObject BuildCandy(SceneObject stage, EggParts parts)
    {
        var candy = new SceneObject("Candy", stage) { LocalPosition = EggCentre, Active = false };
        for (var i = 0; i < 2; i++)
        {
            var half = new SceneObject(i == 0 ? "Top" : "Bottom", candy) { LocalPosition = parts.CapsuleHalves[i].Centre, Layer = Eggs.FallenPieceLayer };
            half.Add(new MeshView(parts.CapsuleHalves[i].Mesh, new Material { Gloss = 0.8f }));
            half.Add(new SphereCollider3D { Radius = 0.3f });
            half.Add(new RigidBody3D { IsKinematic = true, Mass = 0.2f });
        }

        var touch = new SceneObject("Touch", candy) { Tag = "Candy" };
        touch.Add(new SphereCollider3D { Radius = 0.5f });
        touch.Add(new RigidBody3D { IsKinematic = true });

        var idle = new AnimationClip("Idle", 1f, true, []);
        var shake = new AnimationClip("Shake", 0.5f, true,
        [
            new AnimationTrack("", AnimatedProperty.Rotation, [Keyframe.At(0f, 0f, 0f, 0f), Keyframe.At(0.12f, 0f, 0f, 12f), Keyframe.At(0.37f, 0f, 0f, -12f), Keyframe.At(0.5f, 0f, 0f, 0f)]),
            new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.25f, 1.08f, 0.94f, 1.08f), Keyframe.At(0.5f, 1f, 1f, 1f)]),
        ]);
        candy.Add(new Animator(new AnimatorGraph(
            [new AnimatorState("Idle", idle), new AnimatorState("Shake", shake)],
            [new AnimatorTransition("Idle", "Shake", [new Condition("Candy Open", ConditionKind.IsTrue)])],
            ["Candy Open"], [])));
        return candy;
    }

    /// <summary>"Open Box": the reveal point rises out of the capsule and comes forward with a little pop.</summary>
    private static AnimatorGraph RevealGraph()
    {
        var s = RevealStart;
        var e = RevealEnd;
        var open = new AnimationClip("Open", 1.1f, false,
        [
            new AnimationTrack("", AnimatedProperty.Position, [Keyframe.At(0f, s.X, s.Y, s.Z), Keyframe.At(0.5f, e.X, e.Y + 0.5f, (s.Z + e.Z) * 0.5f), Keyframe.At(1.1f, e.X, e.Y, e.Z)]),
            new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0f, 0.5f, 0.5f, 0.5f), Keyframe.At(0.6f, 1.3f, 1.3f, 1.3f), Keyframe.At(1.1f, 1.15f, 1.15f, 1.15f)]),
        ]);
        return new AnimatorGraph(
            [new AnimatorState("Idle", null), new AnimatorState("Open", open)],
            [new AnimatorTransition("Idle", "Open", [new Condition("Open Box", ConditionKind.IsTrue)])],
            ["Open Box"], []);
    }
}

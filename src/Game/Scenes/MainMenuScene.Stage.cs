/*
 * Builds the menu's 3D objects as three separate roots: the scenery, the egg with its hidden shell
 * pieces, and the dragon that starts inactive. The scenery is made almost wholly of stretched,
 * tinted copies of one sphere mesh, placed through Ball. The egg and dragon are only set up in
 * their waiting state here; nothing in these methods starts the burst. The ground's collider and
 * the layers given to it and to the pieces prepare for the shell falling.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The 3D part of the menu: the meadow, the dragon egg and its fragments, the dragon.
public static partial class MainMenuScene
{
    /// <summary>
    /// Adds one sphere, stretched by scale, under parent. It has no collider, so scenery made this
    /// way is only for show unless the caller adds one, as the ground does.
    /// </summary>
    private static SceneObject Ball(SceneObject parent, string name, Vector3 position, Vector3 scale, uint color, float gloss = 0.3f, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position, LocalScale = scale, LocalEulerAngles = euler ?? Vector3.Zero };
        o.Add(new MeshView(MenuStageArt.UnitSphere.Value, new Material { Color = Color.FromHex(color), Gloss = gloss }));
        return o;
    }

    private static SceneObject BuildStage()
    {
        var stage = new SceneObject("Stage");
        var ground = Ball(stage, "Ground", new Vector3(0f, -0.5f, 6f), new Vector3(44f, 1f, 36f), 0x8EDB6A, 0.05f);
        // The layer and the box below are what falling shell can land on. Nothing else in this
        // method gets a collider, so pieces pass through the nest, bushes and flowers.
        ground.Layer = EggScene.GroundLayer;
        // The unit box takes on the ground's scale of 44 by 1 by 36. Centred at y = -0.5, it gives
        // a flat top at y = 0, although the visible ground is rounded.
        ground.Add(new BoxCollider3D { Center = Vector3.Zero, Size = new Vector3(1f, 1f, 1f) });
        Ball(stage, "Meadow", new Vector3(0f, -0.02f, 0.3f), new Vector3(4.4f, 0.08f, 3.6f), 0xB5F08A, 0.05f);
        Ball(stage, "Nest", new Vector3(0f, 0.02f, 0f), new Vector3(1.9f, 0.42f, 1.9f), 0xF5C76B, 0.1f);
        Ball(stage, "NestRim", new Vector3(0f, 0.12f, 0f), new Vector3(1.7f, 0.2f, 1.7f), 0xE8A94E, 0.1f);

        // The centres lie well below y = 0, so only the upper part of each hill rises behind the
        // meadow. hillColors is indexed in step with this array and needs an entry for each hill.
        Vector3[] hills = [new(-14f, -3f, 22f), new(0f, -4.5f, 28f), new(15f, -3.5f, 24f)];
        uint[] hillColors = [0x7DD67A, 0x9BE88A, 0x6FCB70];
        for (var i = 0; i < hills.Length; i++)
        {
            Ball(stage, "Hill" + i, hills[i], new Vector3(22f, 10f, 10f), hillColors[i], 0.05f);
        }

        Vector3[] trees = [new(-4.3f, 0f, 3.2f), new(4.6f, 0f, 4.2f), new(-7.2f, 0f, 8f), new(7.8f, 0f, 9f)];
        for (var i = 0; i < trees.Length; i++)
        {
            // Each tree gets an unscaled parent, so the parts keep their own proportions and
            // positions. Hanging the crown on the stretched trunk would distort it.
            var tree = new SceneObject("Tree" + i, stage) { LocalPosition = trees[i] };
            Ball(tree, "Trunk", new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 1.8f, 0.4f), 0xB07A4F, 0.1f);
            Ball(tree, "Crown", new Vector3(0f, 2.2f, 0f), new Vector3(2.1f, 1.9f, 2.1f), i % 2 == 0 ? 0x4CC56Bu : 0x5ED47Au, 0.2f);
            Ball(tree, "Apple", new Vector3(0.55f, 2.1f, -0.85f), new Vector3(0.28f), 0xFF5A5A, 0.6f);
        }

        Vector3[] bushes = [new(-2.6f, 0.25f, 1.6f), new(2.7f, 0.25f, 1.9f), new(-1.9f, 0.2f, 5f), new(1.6f, 0.2f, 5.5f)];
        for (var i = 0; i < bushes.Length; i++)
        {
            Ball(stage, "Bush" + i, bushes[i], new Vector3(1.3f, 0.9f, 1.2f), 0x59CF6F, 0.2f);
        }

        uint[] petals = [0xFF7BB5, 0xFFD23F, 0x9B8CF2, 0xFFFFFF, 0xFF9F43, 0x60A5FA];
        Vector3[] flowers = [new(-1.7f, 0.06f, -1.2f), new(1.8f, 0.06f, -1.1f), new(-2.4f, 0.06f, -0.2f), new(2.3f, 0.06f, 0.1f), new(-0.9f, 0.06f, -1.9f), new(1.1f, 0.06f, -2f), new(-3.2f, 0.06f, 0.8f), new(3.3f, 0.06f, 1f)];
        for (var i = 0; i < flowers.Length; i++)
        {
            var flower = new SceneObject("Flower" + i, stage) { LocalPosition = flowers[i] };
            // There are eight flowers and six colours, so the index wraps: flowers 6 and 7 reuse
            // colours 0 and 1.
            Ball(flower, "Petals", Vector3.Zero, new Vector3(0.34f, 0.1f, 0.34f), petals[i % petals.Length], 0.3f);
            Ball(flower, "Heart", new Vector3(0f, 0.05f, 0f), new Vector3(0.12f, 0.08f, 0.12f), 0xFFE066, 0.3f);
        }

        Vector3[] clouds = [new(-9f, 7.5f, 20f), new(3f, 8.8f, 24f), new(11f, 7f, 19f)];
        for (var i = 0; i < clouds.Length; i++)
        {
            var cloud = new SceneObject("Cloud" + i, stage) { LocalPosition = clouds[i] };
            Ball(cloud, "Puff0", Vector3.Zero, new Vector3(3.4f, 1.8f, 1.6f), 0xFFFFFF, 0.05f);
            Ball(cloud, "Puff1", new Vector3(-1.5f, -0.3f, 0f), new Vector3(2.2f, 1.3f, 1.3f), 0xFFFFFF, 0.05f);
            Ball(cloud, "Puff2", new Vector3(1.6f, -0.2f, 0f), new Vector3(2.4f, 1.4f, 1.3f), 0xFFFFFF, 0.05f);
        }

        return stage;
    }

    /// <summary>The dragon egg: child 0 the whole egg, then the shell pieces, hidden at scale 0 until the burst.</summary>
    private static SceneObject BuildEgg()
    {
        // The whole egg and the pieces share this position and turn of -20 degrees, so the pieces
        // line up with the shell they replace.
        var egg = new SceneObject("EggsDragon") { LocalPosition = EggCenter, LocalEulerAngles = new Vector3(0f, -20f, 0f) };
        // Created before the pieces so that it stays child 0.
        var whole = new SceneObject("Whole", egg);
        whole.Add(new MeshView(MenuStageArt.EggWhole.Value, new Material { MainTexture = MenuStageArt.EggTexture.Value, Gloss = 0.55f }));
        // The rocking clip sets rotation from zero, so it runs on this child. On the root it would
        // replace the -20 degree turn and rock the pieces too.
        whole.Add(new Animator(WobbleGraph.Value));
        var pieces = MenuStageArt.EggFragments.Value;

        // The pieces meet only the meadow, like the egg scene's knocked-off shell: not each other,
        // and not the dragon's tap sphere, in which they start; pushing them out of it was most of
        // the burst's physics cost and threw them off screen.
        for (var i = 0; i < pieces.Length; i++)
        {
            var (mesh, collider, center) = pieces[i];
            // Piece i becomes child i + 1, and its name carries the same number. Its origin is its
            // own centre, so it grows from there and not from the middle of the egg when its scale
            // leaves 0.
            var piece = new SceneObject("Piece" + (i + 1), egg) { LocalPosition = center, LocalScale = Vector3.Zero, Layer = Eggs.FallenPieceLayer };
            piece.Add(new MeshView(mesh, new Material { MainTexture = MenuStageArt.EggTexture.Value, Gloss = 0.55f }));
            // Kinematic bodies ignore gravity and pushes, so the pieces hold their places until
            // this is switched off.
            piece.Add(new RigidBody3D { IsKinematic = true, Mass = 0.35f });
            // Collision uses the separate collider mesh, not the one that is drawn.
            piece.Add(new MeshCollider3D { Mesh = collider, Convex = true });
        }

        egg.Add(new ShellLitter());
        return egg;
    }

    /// <summary>
    /// The friendly dragon that hatches from the egg; inactive until the burst. The outer object
    /// pops in and sways, the figure inside flaps and plays its happy dance when tapped.
    /// </summary>
    private static SceneObject BuildDragon()
    {
        // DragonGraph animates only scale and rotation, so this position holds throughout.
        var home = new Vector3(0f, 0.16f, 0f);
        var dragon = new SceneObject("Dragon") { LocalPosition = home, Active = false };
        var figure = ToyArt.MenuDragon();
        figure.Name = "Figure";
        // With keepWorld false, the figure keeps its local pose and takes on the dragon's
        // position.
        figure.SetParent(dragon, keepWorld: false);
        // The tap area spans y = 0 to 2 in the dragon's space. It sits on the outer object, so it
        // grows with the pop-in.
        dragon.Add(new SphereCollider3D { Center = new Vector3(0f, 1f, 0f), Radius = 1f });
        // Taps drive the figure's own Animator, not the one added below. With the two on different
        // objects, the dance and the sway combine instead of overwriting each other.
        dragon.Add(new TapToPlay { Figure = figure.Get<Animator>() });
        dragon.Add(new Animator(DragonGraph()));
        // As a child of the dragon, the sparkles stay inactive until the dragon is activated.
        var sparkles = new SceneObject("Sparkles", dragon) { LocalPosition = new Vector3(0f, 1.1f, -0.2f) };
        sparkles.Add(new ParticleBurst { Count = 90, Speed = 5f, Life = 1.6f, Size = 0.1f });
        return dragon;
    }
}

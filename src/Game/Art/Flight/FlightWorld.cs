using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The flying-dragon world's objects and templates: background tiles, obstacle groups, the far
/// layer, the dragon, the castle's hill, the launch rock and the pickup and crash effects. Every
/// call builds new objects; their pictures, outlines and meshes are made once and shared.
/// </summary>
public static class FlightWorld
{
    public const float TileWidth = ManageFlappyDragon.TileWidth;

    /// <summary>
    /// Height of the opening between the two pillars of a group. With the gravity and the circle
    /// below, a simulated young player (reacting 0.2 to 0.45 s late, misjudging heights by up to
    /// 0.4) got through 5 groups in the median flight, and 3 or more in three flights of four.
    /// </summary>
    public const float GapHeight = 4.8f;

    /// <summary>The pillars' solid width: a little narrower than they are drawn, to be kind.</summary>
    public const float PillarHitWidth = 1.0f;

    public const float DiamondSize = 0.75f;
    public const float DiamondRadius = 0.42f;

    /// <summary>The dragon's circle: its radius and its offset from the dragon's origin.</summary>
    public const float DragonRadius = 0.32f;

    public static readonly Vector2 DragonCircleOffset = new(0.08f, 0.02f);

    /// <summary>
    /// World gravity is −9.81; the dragon feels 0.8 of it, so a kick of 3.75 lifts it 0.9 units
    /// over 0.48 s and a tap about once a second holds it level. At half gravity it took a tap only
    /// every 1.5 s: a child tapping at a natural pace always climbed into the top pillars.
    /// </summary>
    public const float DragonGravityScale = 0.8f;

    public const float DragonMass = 1f;

    // Depths: flat art lies behind the dragon (z about 0) so the dragon is never hidden by it.
    private const float FarZ = 8f;
    private const float TileZ = 6f;
    private const float PillarZ = 1.2f;
    private const float EffectZ = -2f;

    // Drawing order of the flat art, back to front.
    public const int OrderRays = -95;
    public const int OrderFarHills = -90;
    public const int OrderFarTowers = -92;
    public const int OrderClouds = -70;
    public const int OrderTowers = -52;
    public const int OrderMidHills = -50;
    public const int OrderTrees = -46;
    public const int OrderNearHills = -30;
    public const int OrderFlowers = -28;
    public const int OrderIslands = -20;
    public const int OrderPillars = 0;
    public const int OrderDiamonds = 5;
    public const int OrderEffects = 20;

    private static readonly FlightShapes.Profile MidProfile = new(-2.35f, 0.5f, 2, 0.4f, 0.28f, 3, 1.3f);
    private static readonly FlightShapes.Profile NearProfile = new(-3.7f, 0.3f, 3, 0.7f, 0.16f, 5, 2.1f);
    private static readonly FlightShapes.Profile FarProfile = new(-1.5f, 0.55f, 1, 0.2f, 0.3f, 3, 2.6f);

    private static readonly Lazy<Vector2[]> MidTop = new(() => FlightShapes.TopLine(MidProfile, TileWidth));
    private static readonly Lazy<Vector2[]> NearTop = new(() => FlightShapes.TopLine(NearProfile, TileWidth));
    private static readonly Lazy<Vector2[]> FarTop = new(() => FlightShapes.TopLine(FarProfile, TileWidth));
    private static readonly Lazy<(Vector2[], int[])> MidBand = new(() => FlightShapes.Band(MidTop.Value));
    private static readonly Lazy<(Vector2[], int[])> NearBand = new(() => FlightShapes.Band(NearTop.Value));
    private static readonly Lazy<(Vector2[], int[])> FarBand = new(() => FlightShapes.Band(FarTop.Value));

    private static readonly Lazy<ToyModel> DragonModel = new(() => ToyModel.Build(ToyLooks.Dragons[0]));

    private static readonly Color MidGreen = Color.FromHex(0x9BE28C);
    private static readonly Color NearGreen = Color.FromHex(0x6CCB5F);
    private static readonly Color FarBlue = Color.FromHex(0xBFD8F7);
    private static readonly Color[] FlowerTints = [Color.White, Color.FromHex(0xFFC2DA), Color.FromHex(0xFFF0A0), Color.FromHex(0xD9C8FF)];

    /// <summary>One background tile, centred on its x: hills with trees, towers and flowers, and clouds; its right edge carries a trigger strip for the remover.</summary>
    public static SceneObject Tile()
    {
        var tile = new SceneObject("BG");
        tile.Add(new BoxCollider2D { Size = new Vector2(0.4f, 12f), Offset = new Vector2((TileWidth * 0.5f) - 0.2f, 0f), IsTrigger = true });

        Clouds(tile, [(-7.2f, 3.3f, 1f), (-0.8f, 2.6f, 0.8f), (6.1f, 3.7f, 1.1f)]);
        foreach (var (x, flip) in new[] { (-3.6f, false), (-2.7f, true) })
        {
            Sprite(tile, "Tower", FlightPictures.Tower.Value, new Vector3(x, MidProfile.At(x, TileWidth) - 0.1f + 1.25f, TileZ), new Vector2(1f, 2.5f), OrderTowers, flip: flip);
        }

        Band(tile, "Hills", MidBand.Value, MidTop.Value, MidGreen, OrderMidHills);
        foreach (var x in new[] { -8.5f, 2.2f, 7.9f })
        {
            Sprite(tile, "Tree", FlightPictures.Tree.Value, new Vector3(x, MidProfile.At(x, TileWidth) - 0.12f + 0.6f, TileZ), new Vector2(0.96f, 1.2f), OrderTrees);
        }

        Band(tile, "Meadow", NearBand.Value, NearTop.Value, NearGreen, OrderNearHills);
        for (var i = 0; i < 9; i++)
        {
            var x = -9.6f + (i * 2.4f) + ((i % 3) * 0.35f);
            Sprite(tile, "Flower", FlightPictures.Flower.Value, new Vector3(x, NearProfile.At(x, TileWidth) - 0.12f, TileZ), new Vector2(0.34f, 0.34f), OrderFlowers, FlowerTints[i % FlowerTints.Length]);
        }

        return tile;
    }

    /// <summary>One strip of the far layer: pale hills and castle towers in the haze, and a cloud.</summary>
    public static SceneObject FarStrip(string name)
    {
        var strip = new SceneObject(name) { LocalPosition = new Vector3(0f, 0f, FarZ) };
        var haze = Color.FromHex(0xD2D5F7).WithAlpha(0.95f);
        foreach (var (x, h) in new[] { (-6.5f, 2.2f), (-5.7f, 1.7f), (3.8f, 2f) })
        {
            Sprite(strip, "FarTower", FlightPictures.Tower.Value, new Vector3(x, FarProfile.At(x, TileWidth) - 0.1f + (h * 0.5f), 0f), new Vector2(h * 0.4f, h), OrderFarTowers, haze);
        }

        Band(strip, "FarHills", FarBand.Value, FarTop.Value, FarBlue, OrderFarHills, outline: Color.FromHex(0x9DBDE6));
        Clouds(strip, [(9.2f, 1.9f, 0.7f)], 0.85f);
        return strip;
    }

    /// <summary>
    /// One obstacle group centred on the middle of its opening: a pillar above and one below
    /// (tagged "Obstacle") and a diamond in the gap (tagged "Diamond").
    /// </summary>
    public static SceneObject ObstacleGroup()
    {
        var group = new SceneObject("Obstacles");
        var half = (GapHeight * 0.5f) + (FlightPictures.PillarLength * 0.5f);
        Pillar(group, "Top", half, upsideDown: true);
        Pillar(group, "Bottom", -half, upsideDown: false);

        var diamond = Sprite(group, "Diamond", FlightPictures.Diamond.Value, new Vector3(0f, 0f, PillarZ), new Vector2(DiamondSize, DiamondSize), OrderDiamonds);
        diamond.Tag = DragonCastle.DiamondTag;
        diamond.Add(new CircleCollider2D { Radius = DiamondRadius, IsTrigger = true });
        return group;
    }

    /// <summary>The flying dragon: body, circle trigger, the game's behaviours and the modelled dragon facing right. Inactive, as the scene holds it until a flight starts.</summary>
    public static (SceneObject Root, DragonCastle Dragon) Dragon(Vector3 at)
    {
        var root = new SceneObject("Dragon") { LocalPosition = at };
        root.Add(new RigidBody2D { GravityScale = DragonGravityScale, Mass = DragonMass });
        root.Add(new CircleCollider2D { Radius = DragonRadius, Offset = DragonCircleOffset, IsTrigger = true });
        var dragon = root.Add(new DragonCastle());

        var pose = new SceneObject("Pose", root);
        var model = DragonModel.Value.Instantiate("Figure", 0, 0f);
        model.SetParent(pose, keepWorld: false);
        model.LocalPosition = new Vector3(0f, -0.6f, 0f);
        model.LocalEulerAngles = new Vector3(0f, 120f, 0f);
        model.LocalScale = new Vector3(1.05f);
        root.Add(new WingBeat
        {
            Pose = pose,
            WingL = model.Find("Model/Body/WingL")!,
            WingR = model.Find("Model/Body/WingR")!,
            Dragon = dragon,
        });
        root.Active = false;
        return (root, dragon);
    }

    /// <summary>The green hill the castle stands on, wide enough to cover where the first tile begins.</summary>
    public static SceneObject CastleHill(float centre)
    {
        var hill = new SceneObject("CastleHill") { LocalPosition = new Vector3(centre, 0f, 4f) };
        var top = FlightShapes.Hump(-6.5f, 6.5f, -1.35f, FlightShapes.GroundBottom);
        Band(hill, "Hill", FlightShapes.Band(top), top, Color.FromHex(0x8EDB7A), OrderIslands);
        foreach (var x in new[] { -3.6f, -2.4f, 2.6f, 3.7f })
        {
            var y = top[(int)((x + 6.5f) / 13f * (top.Length - 1))].Y;
            Sprite(hill, "Flower", FlightPictures.Flower.Value, new Vector3(x, y - 0.1f, 0f), new Vector2(0.34f, 0.34f), OrderIslands + 1, FlowerTints[(int)(x * 10f) & 3]);
        }

        return hill;
    }

    /// <summary>A few clouds over the home screen, left behind when the flight starts.</summary>
    public static SceneObject HomeClouds()
    {
        var clouds = new SceneObject("HomeClouds") { LocalPosition = new Vector3(0f, 0f, TileZ) };
        Clouds(clouds, [(-1.2f, 3.4f, 0.9f), (5.6f, 1.2f, 0.75f), (-8.6f, 2.9f, 0.7f)]);
        return clouds;
    }

    /// <summary>The little floating rock the dragon takes off from.</summary>
    public static SceneObject LaunchRock(Vector3 at)
    {
        var rock = new SceneObject("Rock") { LocalPosition = at };
        var outline = FlightShapes.FloatingRock(0.8f, 0.9f);
        var stone = new SceneObject("Stone", rock) { LocalPosition = new Vector3(0f, 0f, 3f) };
        stone.Add(new PolygonView { Points = outline, Fill = Color.FromHex(0xC7A6E8), Outline = FlightPictures.Outline, OutlineWidth = 0.06f, Order = OrderIslands });
        var grass = new SceneObject("Grass", rock) { LocalPosition = new Vector3(0f, 0.02f, 2.9f) };
        grass.Add(new PolygonView
        {
            Points = [.. outline[..28], new Vector2(-0.8f, -0.12f), new Vector2(0.8f, -0.12f)],
            Fill = Color.FromHex(0x7EDB7F),
            Outline = FlightPictures.Outline,
            OutlineWidth = 0.05f,
            Order = OrderIslands + 1,
        });
        rock.Active = false;
        return rock;
    }

    /// <summary>What a collected diamond leaves: a burst of sparkles and a star that pops and fades.</summary>
    public static SceneObject Pickup()
    {
        var root = new SceneObject("DiamondPickup");
        var star = Sprite(root, "Star", EggStageArt.Sparkle.Value, new Vector3(0f, 0f, EffectZ), new Vector2(1.1f, 1.1f), OrderEffects);
        root.Add(new EffectPop { Sprite = star.Get<SpriteView>(), From = 0.3f, To = 1.2f, FadeTime = 0.4f, Life = 1f });
        var burst = new SceneObject("Burst", root) { LocalPosition = new Vector3(0f, 0f, EffectZ) };
        burst.Add(new ParticleBurst
        {
            Count = 18,
            Speed = 2.6f,
            Gravity = 2f,
            Life = 0.7f,
            Size = 0.16f,
            Palette = [FlightPictures.Gem, Color.White, Icons.Yellow, Color.FromHex(0xA6F0FF)],
        });
        return root;
    }

    /// <summary>What a bump leaves: a puff of cloud with stars, and a shower of confetti.</summary>
    public static SceneObject Crash()
    {
        var root = new SceneObject("DestroyDragon");
        var poof = Sprite(root, "Poof", FlightPictures.Poof.Value, new Vector3(0f, 0f, EffectZ), new Vector2(2.2f, 2.2f), OrderEffects);
        root.Add(new EffectPop { Sprite = poof.Get<SpriteView>(), From = 0.4f, To = 1.25f, FadeTime = 0.9f, Life = 2f });
        var burst = new SceneObject("Burst", root) { LocalPosition = new Vector3(0f, 0f, EffectZ) };
        burst.Add(new ParticleBurst
        {
            Count = 40,
            Speed = 4f,
            Gravity = 5f,
            Life = 1.2f,
            Size = 0.18f,
            Palette = [Icons.Yellow, Icons.Orange, Icons.Pink, Color.White],
        });
        return root;
    }

    private static void Pillar(SceneObject group, string name, float y, bool upsideDown)
    {
        var pillar = Sprite(group, name, FlightPictures.Pillar.Value, new Vector3(0f, y, PillarZ), new Vector2(FlightPictures.PillarWidth, FlightPictures.PillarLength), OrderPillars);
        pillar.Tag = DragonCastle.ObstacleTag;
        if (upsideDown)
        {
            pillar.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        }

        pillar.Add(new BoxCollider2D { Size = new Vector2(PillarHitWidth, FlightPictures.PillarLength - 0.1f) });
    }

    private static void Clouds(SceneObject parent, (float X, float Y, float Scale)[] clouds, float alpha = 1f)
    {
        foreach (var (x, y, s) in clouds)
        {
            Sprite(parent, "Cloud", FlightPictures.Cloud.Value, new Vector3(x, y, parent.Name == "BG" ? TileZ : 0f), new Vector2(2.6f * s, 1.3f * s), OrderClouds, Color.White.WithAlpha(alpha));
        }
    }

    private static void Band(SceneObject parent, string name, (Vector2[] Points, int[] Triangles) band, Vector2[] top, Color fill, int order, Color? outline = null)
    {
        var z = parent.Name == "BG" ? TileZ : 0f;
        var body = new SceneObject(name, parent) { LocalPosition = new Vector3(0f, 0f, z) };
        body.Add(new PolygonView { Points = band.Points, Triangles = band.Triangles, Fill = fill, OutlineWidth = 0f, Order = order });
        var edge = new SceneObject(name + "Edge", parent) { LocalPosition = new Vector3(0f, 0f, z) };
        edge.Add(new PolygonView { Points = top, Closed = false, Fill = Color.Clear, Outline = outline ?? IconKit.Shade(fill, 0.3f), OutlineWidth = 0.07f, Order = order + 1 });
    }

    private static SceneObject Sprite(SceneObject parent, string name, Picture picture, Vector3 at, Vector2 size, int order, Color? tint = null, bool flip = false)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at };
        o.Add(new SpriteView { Sprite = picture, Size = size, Order = order, Tint = tint ?? Color.White, FlipX = flip });
        return o;
    }
}

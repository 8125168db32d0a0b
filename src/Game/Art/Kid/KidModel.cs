using System.Numerics;
using Eggbloom.Platform;
using static Eggbloom.Game.KidLook;

namespace Eggbloom.Game;

/// <summary>
/// The kid of the animation demo, built from soft rounded shapes like the toys: a big round head
/// with hair and a friendly face, a t-shirt and shorts, stubby arms and legs on joint pivots, and a
/// fox backpack whose bushy tail hangs on its own pivot. Modelled facing +z with the soles at y = 0;
/// meshes are built once and shared.
/// </summary>
/// <remarks>
/// Tree: "Model" → "Hips" → "LegL", "LegR", "Torso" → "Belly" (→ "Spikes"), "Head" (→ "Eyes" →
/// "Shine", "FoxEars", "Dizzy"), "ArmL", "ArmR" (→ "HeldGem"), "Backpack" → "Tail". Joints sit at
/// their objects' origins, so a clip turns a limb by turning its object. Parts named for a single
/// move ("Spikes", "FoxEars", "Dizzy", "HeldGem") start hidden; the clips show them.
/// </remarks>
public static class KidModel
{
    private const float Gloss = 0.35f;
    private const float EyeGloss = 0.95f;
    private const float EyeSpread = 0.11f;

    /// <summary>Where the backpack hangs on the torso, and where the tail hangs on the backpack.</summary>
    public static readonly Vector3 BackpackAt = new(0f, 0.23f, -0.17f);

    public static readonly Vector3 TailAt = new(0.06f, -0.15f, -0.11f);

    private static readonly Lazy<Mesh> LegMesh = new(BuildLeg);
    private static readonly Lazy<Mesh> BellyMesh = new(BuildBelly);
    private static readonly Lazy<Mesh> HeadMesh = new(BuildHead);
    private static readonly Lazy<Mesh> EyesMesh = new(() => BuildEyes(shine: false));
    private static readonly Lazy<Mesh> ShineMesh = new(() => BuildEyes(shine: true));
    private static readonly Lazy<Mesh> ArmLMesh = new(() => BuildArm(-1f));
    private static readonly Lazy<Mesh> ArmRMesh = new(() => BuildArm(1f));
    private static readonly Lazy<Mesh> BackpackMesh = new(BuildBackpack);
    private static readonly Lazy<Mesh> TailMesh = new(BuildTail);

    /// <summary>The head's centre in head space.</summary>
    public static Vector3 HeadCenter => new(0f, HeadLift, 0f);

    /// <summary>A new kid: the root holds "Model", which the clips move and turn.</summary>
    public static SceneObject Instantiate(string rootName)
    {
        var root = new SceneObject(rootName);
        var model = new SceneObject("Model", root);
        var hips = new SceneObject("Hips", model) { LocalPosition = new Vector3(0f, HipHeight, 0f) };
        Part(hips, "LegL", LegMesh.Value, new Vector3(-HipSpread, 0f, 0f));
        Part(hips, "LegR", LegMesh.Value, new Vector3(HipSpread, 0f, 0f));
        var torso = new SceneObject("Torso", hips);
        var belly = Part(torso, "Belly", BellyMesh.Value, Vector3.Zero);
        Hidden(Part(belly, "Spikes", KidProps.Spikes.Value, Vector3.Zero));

        var head = Part(torso, "Head", HeadMesh.Value, new Vector3(0f, NeckHeight, 0f));
        var eyes = Part(head, "Eyes", EyesMesh.Value, HeadCenter);
        eyes.Get<MeshView>()!.Material.Gloss = EyeGloss;
        var shine = Part(eyes, "Shine", ShineMesh.Value, Vector3.Zero);
        shine.Get<MeshView>()!.Material.Emission = new Color(0.95f, 0.95f, 0.95f);
        Hidden(Part(head, "FoxEars", KidProps.FoxEars.Value, HeadCenter));
        var dizzy = Hidden(Part(head, "Dizzy", KidProps.DizzyStars.Value, HeadCenter + new Vector3(0f, HeadRadius + 0.12f, 0f)));
        dizzy.Get<MeshView>()!.Material.Emission = new Color(0.35f, 0.3f, 0.05f);
        dizzy.Add(new Animator(KidAnimations.DizzyGraph));

        Part(torso, "ArmL", ArmLMesh.Value, new Vector3(-ShoulderSpread, ShoulderHeight, 0f));
        var armR = Part(torso, "ArmR", ArmRMesh.Value, new Vector3(ShoulderSpread, ShoulderHeight, 0f));
        var held = Hidden(Part(armR, "HeldGem", KidProps.Gem.Value, new Vector3(0.03f, -ArmReach - 0.15f, 0.02f)));
        held.Get<MeshView>()!.Material.Emission = KidProps.GemGlow;

        var pack = Part(torso, "Backpack", BackpackMesh.Value, BackpackAt);
        Part(pack, "Tail", TailMesh.Value, TailAt);
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position };
        o.Add(new MeshView(mesh, new Material { Color = Color.White, Gloss = Gloss }));
        return o;
    }

    private static SceneObject Hidden(SceneObject o)
    {
        o.Active = false;
        return o;
    }

    private static Matrix4x4 At(Vector3 position, Vector3 scale, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        ToyModel.At(position, scale, pitch, yaw, roll);

    private static Matrix4x4 At(Vector3 position, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        ToyModel.At(position, pitch, yaw, roll);

    /// <summary>A leg hanging from its hip joint: skin, a white sock and a round shoe with a pale sole.</summary>
    private static Mesh BuildLeg()
    {
        var b = new MeshBuilder();
        b.Capsule(0.072f, 0.3f, At(new Vector3(0f, -0.14f, 0f)), Skin);
        b.Cylinder(0.075f, 0.05f, At(new Vector3(0f, -0.265f, 0f)), Color.White);
        b.Ellipsoid(new Vector3(0.088f, 0.068f, 0.135f), At(new Vector3(0f, -0.322f, 0.035f)), Shoe);
        b.Ellipsoid(new Vector3(0.09f, 0.026f, 0.138f), At(new Vector3(0f, -0.364f, 0.035f)), Sole);
        return b.Build("Kid Leg");
    }

    /// <summary>Shorts, a round t-shirt with a star badge, and the backpack's straps over the shoulders.</summary>
    private static Mesh BuildBelly()
    {
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(0.2f, 0.13f, 0.17f), At(new Vector3(0f, 0.03f, 0f)), Shorts);
        b.Ellipsoid(new Vector3(0.215f, 0.23f, 0.185f), At(new Vector3(0f, 0.2f, 0f)), Shirt);
        b.Ellipsoid(new Vector3(0.185f, 0.035f, 0.165f), At(new Vector3(0f, 0.09f, 0f)), IconKit.Shade(Shirt, 0.12f));
        b.Ellipsoid(new Vector3(0.065f, 0.065f, 0.02f), At(new Vector3(0f, 0.2f, 0.178f)), ShirtStar);
        b.Ellipsoid(new Vector3(0.03f, 0.03f, 0.012f), At(new Vector3(0f, 0.2f, 0.196f)), Color.White);
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Ellipsoid(new Vector3(0.032f, 0.16f, 0.02f), At(new Vector3(s * 0.125f, 0.25f, 0.148f), pitch: -22f, roll: s * 6f), Strap);
            b.Ellipsoid(new Vector3(0.034f, 0.03f, 0.13f), At(new Vector3(s * 0.125f, 0.415f, -0.02f)), Strap);
        }

        return b.Build("Kid Belly");
    }

    /// <summary>The round head: hair with a fringe and a tuft, ears, a button nose, rosy cheeks and a smile.</summary>
    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        var hc = HeadCenter;
        var r = HeadRadius;
        b.Sphere(r, At(hc), Skin, 28, 20);
        b.Ellipsoid(new Vector3(r + 0.018f, r + 0.005f, r + 0.02f), At(hc + new Vector3(0f, 0.05f, -0.04f)), Hair, 28, 20);
        for (var i = -2; i <= 2; i++)
        {
            var x = i * 0.075f;
            var dy = 0.19f - MathF.Abs(i) * 0.02f;
            var z = MathF.Sqrt(MathF.Max(0.001f, r * r - x * x - dy * dy));
            b.Ellipsoid(new Vector3(0.07f, 0.06f, 0.05f), At(hc + new Vector3(x, dy, z - 0.02f), pitch: -30f, roll: -i * 12f), Hair);
        }

        b.Cone(0.06f, 0.16f, At(hc + new Vector3(0.03f, r + 0.07f, -0.02f), new Vector3(1f, 1f, 0.6f), roll: -25f), Hair);
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Ellipsoid(new Vector3(0.04f, 0.065f, 0.05f), At(hc + new Vector3(s * (r - 0.005f), -0.02f, 0f)), Skin);
            b.Ellipsoid(new Vector3(0.055f, 0.036f, 0.02f), At(hc + new Vector3(s * 0.165f, -0.085f, 0.245f), yaw: s * 34f), ToyLook.Blush);
        }

        b.Ellipsoid(new Vector3(0.034f, 0.026f, 0.024f), At(hc + new Vector3(0f, -0.05f, r - 0.004f)), IconKit.Shade(Skin, 0.08f));
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Capsule(0.013f, 0.085f, At(hc + new Vector3(s * 0.032f, -0.125f, r - 0.028f), roll: -s * 62f), ToyLook.Dark, slices: 8, capStacks: 3);
        }

        return b.Build("Kid Head");
    }

    /// <summary>Two big dark eyes on the face (or, with <paramref name="shine"/>, their highlights), around the head's centre.</summary>
    private static Mesh BuildEyes(bool shine)
    {
        var b = new MeshBuilder();
        for (var s = -1f; s <= 1f; s += 2f)
        {
            var x = s * EyeSpread;
            var z = MathF.Sqrt(HeadRadius * HeadRadius - x * x) - 0.02f;
            var c = new Vector3(x, 0.01f, z);
            if (shine)
            {
                b.Sphere(0.022f, At(c + new Vector3(0.018f, 0.03f, 0.035f)), Color.White, 10, 8);
                b.Sphere(0.011f, At(c + new Vector3(-0.018f, -0.025f, 0.038f)), Color.White, 8, 6);
            }
            else
            {
                b.Ellipsoid(new Vector3(0.055f, 0.07f, 0.04f), At(c, yaw: MathF.Asin(x / HeadRadius) * 180f / MathF.PI), ToyLook.Dark);
            }
        }

        return b.Build(shine ? "Kid Shine" : "Kid Eyes");
    }

    /// <summary>An arm hanging from its shoulder: a round sleeve, the arm and a mitten hand.</summary>
    private static Mesh BuildArm(float side)
    {
        var b = new MeshBuilder();
        b.Sphere(0.078f, At(new Vector3(side * 0.01f, -0.02f, 0f)), Shirt);
        b.Capsule(0.056f, 0.26f, At(new Vector3(side * 0.015f, -0.14f, 0f), roll: side * 6f), Skin);
        b.Sphere(0.066f, At(new Vector3(side * 0.03f, -ArmReach, 0.005f)), Skin);
        return b.Build(side < 0f ? "Kid Arm L" : "Kid Arm R");
    }

    /// <summary>A fox backpack: a round orange pack with a cream pocket, a fox face, ears and a flap.</summary>
    private static Mesh BuildBackpack()
    {
        var b = new MeshBuilder();
        var back = -0.08f;
        b.RoundedBox(new Vector3(0.34f, 0.36f, 0.15f), 0.07f, At(new Vector3(0f, 0f, back)), Pack);
        b.RoundedBox(new Vector3(0.36f, 0.1f, 0.165f), 0.045f, At(new Vector3(0f, 0.14f, back - 0.005f)), IconKit.Shade(Pack, 0.1f));
        b.Ellipsoid(new Vector3(0.12f, 0.09f, 0.03f), At(new Vector3(0f, -0.06f, back - 0.075f)), PackCream);
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Cone(0.065f, 0.12f, At(new Vector3(s * 0.11f, 0.22f, back), new Vector3(1f, 1f, 0.5f), roll: -s * 18f), Pack);
            b.Cone(0.035f, 0.07f, At(new Vector3(s * 0.108f, 0.205f, back - 0.03f), new Vector3(1f, 1f, 0.3f), roll: -s * 18f), PackCream);
            b.Sphere(0.022f, At(new Vector3(s * 0.06f, 0.05f, back - 0.074f)), ToyLook.Dark, 10, 8);
        }

        b.Ellipsoid(new Vector3(0.026f, 0.02f, 0.018f), At(new Vector3(0f, 0.0f, back - 0.098f)), ToyLook.Dark);
        return b.Build("Kid Backpack");
    }

    /// <summary>The backpack's bushy fox tail, hanging down and out from its pivot, with a cream tip.</summary>
    private static Mesh BuildTail()
    {
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(0.055f, 0.08f, 0.055f), At(new Vector3(0.02f, -0.06f, -0.02f), roll: 25f), Pack);
        b.Ellipsoid(new Vector3(0.085f, 0.12f, 0.08f), At(new Vector3(0.08f, -0.17f, -0.04f), roll: 35f), Pack);
        b.Ellipsoid(new Vector3(0.07f, 0.075f, 0.068f), At(new Vector3(0.15f, -0.27f, -0.05f), roll: 40f), PackCream);
        return b.Build("Kid Tail");
    }
}

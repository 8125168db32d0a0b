/*
 * Turns a toy's look into meshes and assembles them into scene objects. Build runs the private
 * constructor, which makes each mesh by adding coloured primitives to a MeshBuilder; Instantiate
 * then hangs those same meshes on a new object tree, so one model can serve many toys. Each mesh
 * is modelled around its own pivot (neck, eye centre, shoulder or wing root), and Instantiate must
 * place it at the matching constant or the parts come apart. BuildHead has to run before
 * BuildEyes, because the ear shape decides where the eyes go. In the builders, +z is the front,
 * and a loop variable or parameter of −1 or 1 mirrors a shape in x.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The meshes of one toy, built once from its <see cref="ToyLook"/> facing +z with its feet at y = 0:
/// a body, a head on a neck pivot, eyes with emissive shine, two arms on shoulder pivots and, for
/// dragons, two wings. Parts are separate so the animations can bob, nod, wave and flap them.
/// </summary>
public sealed class ToyModel
{
    /// <summary>
    /// Height of the head's pivot in body space. The head ball spans 0.56 to 1.16 there (0.6 + 0.26
    /// ± 0.3), so it sinks 0.09 into the body, whose top is at 0.65, and no gap shows at the neck.
    /// </summary>
    public const float NeckY = 0.6f;
    public const float HeadRadius = 0.3f;
    /// <summary>
    /// Measured from the neck pivot, not from the feet. The ball sits above the pivot, so turning
    /// the "Head" object tips it about the neck instead of spinning it in place.
    /// </summary>
    public static readonly Vector3 HeadCenter = new(0f, 0.26f, 0f);
    /// <summary>
    /// The right-hand pivot in body space; Instantiate negates X for the left one. WingRoot works
    /// the same way, and its negative z puts the wings on the back.
    /// </summary>
    public static readonly Vector3 Shoulder = new(0.25f, 0.46f, 0.02f);
    public static readonly Vector3 WingRoot = new(0.14f, 0.52f, -0.2f);

    private const float BodyGloss = 0.45f;
    private const float EyeGloss = 0.95f;

    private ToyModel(ToyLook look)
    {
        Look = look;
        Body = BuildBody(look);
        // The head comes before the eyes because it reports the eye centre and the half distance
        // between the eyes, both of which depend on the ear kind. Eyes and shine get the same
        // spread, so the highlights stay on their eyes.
        Head = BuildHead(look, out var eyeCenter, out var eyeSpread);
        EyeCenter = eyeCenter;
        Eyes = BuildEyes(look, eyeSpread, shine: false);
        Shine = BuildEyes(look, eyeSpread, shine: true);
        ArmL = BuildArm(look, -1f);
        ArmR = BuildArm(look, 1f);
        if (look.IsDragon)
        {
            WingL = BuildWing(look, -1f);
            WingR = BuildWing(look, 1f);
        }
    }

    public ToyLook Look { get; }
    public Mesh Body { get; }
    public Mesh Head { get; }
    public Mesh Eyes { get; }
    public Mesh Shine { get; }
    public Mesh ArmL { get; }
    public Mesh ArmR { get; }
    /// <summary>
    /// Null unless the look is a dragon. The look's Wings flag isn't consulted here: on other toys
    /// it only changes the arm shape in BuildArm.
    /// </summary>
    public Mesh? WingL { get; }
    public Mesh? WingR { get; }

    /// <summary>Where the eyes sit in head space: the front of the face.</summary>
    public Vector3 EyeCenter { get; }

    public static ToyModel Build(ToyLook look) => new(look);

    /// <summary>
    /// A new scene object tree of this toy: root → "Model" (turned by <paramref name="modelYaw"/> degrees
    /// and scaled) → "Body" → "Head" → "Eyes" → "Shine", and "Body/ArmL", "Body/ArmR", "Body/WingL", "Body/WingR".
    /// </summary>
    public SceneObject Instantiate(string rootName, int layer, float modelYaw, float scale = 1f)
    {
        var root = new SceneObject(rootName) { Layer = layer };
        // The yaw and scale go on this child, so the root keeps a free transform for whoever
        // places the toy. Positions below it are in unscaled model units and grow with it.
        var model = new SceneObject("Model", root) { Layer = layer, LocalEulerAngles = new Vector3(0f, modelYaw, 0f), LocalScale = new Vector3(scale) };
        var body = Part(model, "Body", Body, Vector3.Zero, layer);
        var head = Part(body, "Head", Head, new Vector3(0f, NeckY, 0f), layer);
        // Eyes hang from the head and shine from the eyes, so a nod carries both along. Shine
        // needs no offset because BuildEyes models both meshes around the same centre.
        var eyes = Part(head, "Eyes", Eyes, EyeCenter, layer);
        // Part has just added the MeshView, so Get finds one here. Part also creates a new
        // Material for each part, so this gloss and the emission below stay with their own part.
        eyes.Get<MeshView>()!.Material.Gloss = EyeGloss;
        var shine = Part(eyes, "Shine", Shine, Vector3.Zero, layer);
        shine.Get<MeshView>()!.Material.Emission = new Color(0.95f, 0.95f, 0.95f);
        Part(body, "ArmL", ArmL, Shoulder with { X = -Shoulder.X }, layer);
        Part(body, "ArmR", ArmR, Shoulder, layer);
        if (WingL is not null && WingR is not null)
        {
            Part(body, "WingL", WingL, WingRoot with { X = -WingRoot.X }, layer);
            Part(body, "WingR", WingR, WingRoot, layer);
        }

        return root;
    }

    /// <summary>
    /// Places the mesh's pivot at the given position in the parent's space. Colours were already
    /// given to the mesh builder shape by shape, so the material is plain white. The layer is set
    /// on each object by hand, here and in Instantiate; a new part needs it too.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer, LocalPosition = position };
        o.Add(new MeshView(mesh, new Material { Color = Color.White, Gloss = BodyGloss }));
        return o;
    }

    /// <summary>Scale, then turn (degrees about x, y, z), then move.</summary>
    internal static Matrix4x4 At(Vector3 position, Vector3 scale, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Matrix4x4.CreateScale(scale) *
        Matrix4x4.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Signs worth knowing for both overloads: positive pitch tips +y toward +z, positive yaw
    /// swings +z toward +x, and positive roll leans +y toward −x. Roll is applied first, then
    /// pitch, then yaw. So a roll of −s times some angle leans a shape outward on both sides.
    /// </summary>
    internal static Matrix4x4 At(Vector3 position, float pitch = 0f, float yaw = 0f, float roll = 0f) => At(position, Vector3.One, pitch, yaw, roll);

    private static Mesh BuildBody(ToyLook look)
    {
        var b = new MeshBuilder();
        var main = look.Main;
        var feet = look.WebbedFeet ? ToyLook.Beak : IconKit.Shade(main, 0.12f);
        for (var s = -1f; s <= 1f; s += 2f)
        {
            // Centre height equals the vertical radius, 0.07, so the soles touch y = 0 exactly.
            // Change one without the other and the toy floats or sinks.
            b.Ellipsoid(new Vector3(0.11f, 0.07f, look.WebbedFeet ? 0.17f : 0.14f), At(new Vector3(s * 0.15f, 0.07f, 0.06f)), feet);
        }

        // Frogs and shelled toys get a body 12% wider. The belly uses the same factor so that it
        // keeps its proportion to the body.
        var wide = look.Ears == EarKind.FrogEyes || look.Tail == TailKind.Shell ? 1.12f : 1f;
        b.Ellipsoid(new Vector3(0.28f * wide, 0.3f, 0.26f), At(new Vector3(0f, 0.35f, 0f)), main);
        if (look.Belly)
        {
            var bellyColor = look.IsDragon ? look.Accent : Color.Lerp(look.Accent, ToyLook.Cream, 0.45f);
            // The patch reaches z = 0.28 (0.16 + 0.12) while the body ends at 0.26, so it shows as
            // a slight bulge instead of being buried.
            b.Ellipsoid(new Vector3(0.2f * wide, 0.22f, 0.12f), At(new Vector3(0f, 0.32f, 0.16f)), bellyColor);
            if (look.IsDragon)
            {
                for (var i = 0; i < 3; i++)
                {
                    // Three bars up the dragon's belly at heights 0.22, 0.32 and 0.42. Each is
                    // 0.02 narrower per side and a little further back than the one below,
                    // following the belly's curve.
                    b.Ellipsoid(new Vector3(0.17f - i * 0.02f, 0.018f, 0.05f), At(new Vector3(0f, 0.22f + i * 0.1f, 0.255f - i * 0.008f), pitch: -10f), IconKit.Shade(look.Accent, 0.12f));
                }
            }
        }

        // Tails sit at negative z, behind the body. TailKind.None has no case and adds nothing.
        switch (look.Tail)
        {
            case TailKind.Puff:
                b.Sphere(0.09f, At(new Vector3(0f, 0.24f, -0.26f)), ToyLook.Cream);
                break;
            case TailKind.Curly:
                b.Torus(0.055f, 0.022f, At(new Vector3(0f, 0.3f, -0.28f), pitch: 90f), IconKit.Shade(main, 0.08f));
                break;
            case TailKind.Long:
                b.Capsule(0.035f, 0.3f, At(new Vector3(0f, 0.18f, -0.36f), pitch: -70f), main);
                b.Capsule(0.035f, 0.26f, At(new Vector3(0f, 0.32f, -0.48f), pitch: -15f), main);
                b.Sphere(0.045f, At(new Vector3(0f, 0.44f, -0.5f)), look.Accent);
                break;
            case TailKind.Bushy:
                b.Ellipsoid(new Vector3(0.11f, 0.24f, 0.11f), At(new Vector3(0f, 0.34f, -0.34f), pitch: -35f), main);
                b.Ellipsoid(new Vector3(0.08f, 0.1f, 0.08f), At(new Vector3(0f, 0.52f, -0.46f)), ToyLook.Cream);
                break;
            case TailKind.Shell:
                // A dome wider than the body so its rim shows from the front, with patches.
                var shell = IconKit.Shade(main, 0.25f);
                b.Ellipsoid(new Vector3(0.42f, 0.36f, 0.26f), At(new Vector3(0f, 0.4f, -0.12f)), shell);
                for (var i = 0; i < 7; i++)
                {
                    // The seven patches run from −1.5 to 1.5 radians around the back of the shell.
                    // At i = 3 the angle is 0, which puts the patch straight behind at z = −0.36.
                    // Even indices sit high at 0.5 and odd ones low at 0.3, giving a zigzag of
                    // four and three.
                    var a = (i - 3) * 0.5f;
                    var y = i % 2 == 0 ? 0.5f : 0.3f;
                    b.Ellipsoid(new Vector3(0.08f, 0.08f, 0.03f), At(new Vector3(MathF.Sin(a) * 0.36f, y, -0.12f - MathF.Cos(a) * 0.24f), yaw: a * 180f / MathF.PI), look.Accent);
                }

                break;
            case TailKind.Dragon:
                b.Capsule(0.09f, 0.4f, At(new Vector3(0f, 0.18f, -0.34f), pitch: -65f), main);
                b.Capsule(0.06f, 0.3f, At(new Vector3(0f, 0.26f, -0.56f), pitch: -30f), main);
                b.Cone(0.09f, 0.16f, At(new Vector3(0f, 0.4f, -0.64f), Vector3.One with { X = 0.4f }, pitch: -30f), look.Accent);
                break;
        }

        for (var i = 0; i < look.Spikes; i++)
        {
            // Runs from 0 at the first spike to 1 at the last. The Max keeps a single spike from
            // dividing by zero and leaves it at t = 0; with no spikes the loop doesn't run.
            var t = i / (float)Math.Max(1, look.Spikes - 1);
            // Angle on the body's back outline, from 70° near the top down to −40°. Four spikes
            // land at about 70°, 33°, −3° and −40°. The pitch of a − 90° points each one straight
            // out of that arc: at 70° it leans back 20°, at 0° it would point directly backward.
            var a = (70f - t * 110f) * MathF.PI / 180f;
            var pos = new Vector3(0f, 0.35f + MathF.Sin(a) * 0.3f, -MathF.Cos(a) * 0.26f);
            b.Cone(0.075f, 0.17f, At(pos, new Vector3(0.55f, 1f, 1f), pitch: -90f + a * 180f / MathF.PI), look.Accent);
        }

        return b.Build($"{look.Name} Body");
    }

    private static Mesh BuildHead(ToyLook look, out Vector3 eyeCenter, out float eyeSpread)
    {
        var b = new MeshBuilder();
        var main = look.Main;
        var hc = HeadCenter;
        var r = HeadRadius;
        var inner = Color.Lerp(look.Accent, ToyLook.Blush, 0.4f);
        // Only the frog's head is squashed. The code further down still places cheeks, snout and
        // marks from the plain radius r.
        var headScale = look.Ears == EarKind.FrogEyes ? new Vector3(1.15f, 0.85f, 1f) : Vector3.One;
        b.Ellipsoid(r * headScale, At(hc), main);
        // Default eye height above the head centre, and the distance of each eye from the middle.
        // The FrogEyes case replaces both, so read them only after the ear loop.
        var eyeY = 0.02f;
        eyeSpread = 0.11f;

        for (var s = -1f; s <= 1f; s += 2f)
        {
            // Holds only kinds that come in mirrored pairs, since the loop runs once per side.
            // Crest and Unicorn have a piece in the middle that would be added twice here, so they
            // are built in the switch after the loop.
            switch (look.Ears)
            {
                case EarKind.Long:
                    b.Ellipsoid(new Vector3(0.085f, 0.23f, 0.05f), At(hc + new Vector3(s * 0.12f, 0.4f, -0.03f), roll: -s * 10f), main);
                    // The inner ear is smaller and set 0.035 further forward than the outer one,
                    // so its colour shows on the front only. The other two-tone ears work the same
                    // way.
                    b.Ellipsoid(new Vector3(0.048f, 0.16f, 0.03f), At(hc + new Vector3(s * 0.125f, 0.39f, 0.005f), roll: -s * 10f), inner);
                    break;
                case EarKind.Round:
                case EarKind.BigRound:
                    var er = look.Ears == EarKind.BigRound ? 0.15f : 0.1f;
                    // The ear's centre moves outward and up with its radius, so a bigger ear
                    // doesn't sink into the head: radius 0.1 gives offsets of 0.22 and 0.23,
                    // radius 0.15 gives 0.235 and 0.245.
                    var ep = hc + new Vector3(s * (0.19f + er * 0.3f), 0.2f + er * 0.3f, -0.03f);
                    b.Ellipsoid(new Vector3(er, er, 0.05f), At(ep), main);
                    b.Ellipsoid(new Vector3(er * 0.62f, er * 0.62f, 0.03f), At(ep + new Vector3(0f, 0f, 0.03f)), inner);
                    break;
                case EarKind.Pointed:
                    b.Cone(0.11f, 0.22f, At(hc + new Vector3(s * 0.16f, 0.3f, -0.02f), new Vector3(1f, 1f, 0.5f), roll: -s * 22f), main);
                    b.Cone(0.065f, 0.14f, At(hc + new Vector3(s * 0.158f, 0.285f, 0.015f), new Vector3(1f, 1f, 0.4f), roll: -s * 22f), inner);
                    break;
                case EarKind.PigFlaps:
                    // Short triangles folded forward over the brow.
                    b.Cone(0.1f, 0.16f, At(hc + new Vector3(s * 0.17f, 0.27f, 0.04f), new Vector3(1f, 1f, 0.45f), pitch: 40f, roll: -s * 25f), main);
                    b.Cone(0.06f, 0.1f, At(hc + new Vector3(s * 0.17f, 0.27f, 0.065f), new Vector3(1f, 1f, 0.35f), pitch: 40f, roll: -s * 25f), inner);
                    break;
                case EarKind.Floppy:
                    b.Ellipsoid(new Vector3(0.22f, 0.22f, 0.05f), At(hc + new Vector3(s * 0.3f, 0.02f, -0.04f), yaw: s * 25f), main);
                    b.Ellipsoid(new Vector3(0.15f, 0.15f, 0.03f), At(hc + new Vector3(s * 0.31f, 0.02f, -0.005f), yaw: s * 25f), inner);
                    break;
                case EarKind.Tufts:
                    b.Cone(0.08f, 0.18f, At(hc + new Vector3(s * 0.18f, 0.27f, 0f), new Vector3(1f, 1f, 0.6f), roll: -s * 35f), IconKit.Shade(main, 0.15f));
                    break;
                case EarKind.FrogEyes:
                    // These numbers are tied to others. The 0.12 radius is repeated in BuildEyes,
                    // the 0.04 depth in the eye centre below, and the 0.14 offset must equal
                    // eyeSpread, or the eyes slide off their bumps.
                    b.Sphere(0.12f, At(hc + new Vector3(s * 0.14f, 0.2f, 0.04f)), main);
                    eyeY = 0.21f;
                    eyeSpread = 0.14f;
                    break;
                case EarKind.Horns:
                    b.Cone(0.06f, 0.22f, At(hc + new Vector3(s * 0.14f, 0.3f, -0.06f), roll: -s * 18f, pitch: -15f), look.Accent);
                    break;
                case EarKind.CurlyHorns:
                    // A ram's curl of shrinking beads, rising from the crown and rolling outward and down.
                    for (var k = 0; k < 7; k++)
                    {
                        // Goes from 0 to 1.4π (252°) over seven beads while the curl tightens from
                        // 0.09 to 0.054 and the beads shrink from 0.045 to 0.027. The first bead
                        // is on top at offset (0.2, 0.29), the last ends near (0.149, 0.183). The
                        // factor s mirrors the curl for the other side.
                        var a = k / 6f * 1.4f * MathF.PI;
                        var radius = 0.09f - k * 0.006f;
                        var pos = hc + new Vector3(s * (0.2f + MathF.Sin(a) * radius), 0.2f + MathF.Cos(a) * radius, -0.02f);
                        b.Sphere(0.045f - k * 0.003f, At(pos), look.Accent, 14, 10);
                    }

                    break;
            }
        }

        switch (look.Ears)
        {
            case EarKind.Crest:
                for (var i = -1; i <= 1; i++)
                {
                    b.Ellipsoid(new Vector3(0.04f, 0.1f, 0.04f), At(hc + new Vector3(i * 0.05f, 0.32f, 0.02f), roll: -i * 25f), main);
                }

                break;
            case EarKind.Unicorn:
                b.Cone(0.06f, 0.26f, At(hc + new Vector3(0f, 0.34f, 0.06f), pitch: 15f), look.Accent);
                for (var s = -1f; s <= 1f; s += 2f)
                {
                    b.Ellipsoid(new Vector3(0.06f, 0.1f, 0.04f), At(hc + new Vector3(s * 0.2f, 0.22f, -0.05f), roll: -s * 30f), look.Accent);
                }

                break;
        }

        // Comes after the ears because the discs are centred with the final eyeSpread.
        AddMarks(b, look, hc, r, eyeSpread);

        // Cheeks and the snout sit on the lower front of the face.
        var front = hc.Z + r * 0.93f;
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Ellipsoid(new Vector3(0.05f, 0.035f, 0.02f), At(hc + new Vector3(s * 0.17f, -0.07f, r * 0.86f), yaw: s * 32f), ToyLook.Blush);
        }

        // From here on the snout and mouth use head-space coordinates, not offsets from hc: snoutY
        // is 0.18 and front is 0.279. Their x of 0 is the middle of the face only because
        // HeadCenter.X is 0.
        var snoutY = hc.Y - 0.08f;
        // Pig, beak and trunk clear this and get no mouth. SnoutKind.Smile has no case below, so
        // the mouth is all it adds.
        var smile = true;
        switch (look.Snout)
        {
            case SnoutKind.Button:
                b.Ellipsoid(new Vector3(0.11f, 0.075f, 0.06f), At(new Vector3(0f, snoutY, front)), ToyLook.Cream);
                b.Ellipsoid(new Vector3(0.04f, 0.03f, 0.025f), At(new Vector3(0f, snoutY + 0.035f, front + 0.055f)), ToyLook.Blush);
                break;
            case SnoutKind.Pig:
                // The scale acts before the 90° pitch, so the 0.8 on z ends up vertical: the nose
                // is 0.09 to each side but only 0.072 up and down. The beak's 1.2 and 0.8 likewise
                // make it wide and flat.
                b.Cylinder(0.09f, 0.08f, At(new Vector3(0f, snoutY, front + 0.01f), new Vector3(1f, 1f, 0.8f), pitch: 90f), IconKit.Tint(main, 0.25f));
                for (var s = -1f; s <= 1f; s += 2f)
                {
                    b.Ellipsoid(new Vector3(0.018f, 0.028f, 0.01f), At(new Vector3(s * 0.035f, snoutY, front + 0.05f)), IconKit.Shade(main, 0.45f));
                }

                smile = false;
                break;
            case SnoutKind.Beak:
                b.Cone(0.075f, 0.14f, At(new Vector3(0f, snoutY + 0.02f, front + 0.04f), new Vector3(1.2f, 1f, 0.8f), pitch: 90f), ToyLook.Beak);
                smile = false;
                break;
            case SnoutKind.Trunk:
                b.Capsule(0.065f, 0.22f, At(new Vector3(0f, snoutY - 0.02f, front + 0.04f), pitch: 60f), main);
                b.Capsule(0.055f, 0.16f, At(new Vector3(0f, snoutY - 0.11f, front + 0.12f), pitch: 10f), main);
                smile = false;
                break;
            case SnoutKind.Fox:
                b.Ellipsoid(new Vector3(0.12f, 0.08f, 0.13f), At(new Vector3(0f, snoutY - 0.01f, front - 0.02f)), ToyLook.Cream);
                b.Sphere(0.035f, At(new Vector3(0f, snoutY + 0.02f, front + 0.11f)), ToyLook.Dark);
                break;
            case SnoutKind.Dragon:
                b.Ellipsoid(new Vector3(0.17f, 0.11f, 0.13f), At(new Vector3(0f, snoutY - 0.01f, front - 0.03f)), IconKit.Tint(main, 0.2f));
                for (var s = -1f; s <= 1f; s += 2f)
                {
                    b.Ellipsoid(new Vector3(0.02f, 0.014f, 0.01f), At(new Vector3(s * 0.05f, snoutY + 0.04f, front + 0.09f)), IconKit.Shade(main, 0.5f));
                }

                break;
        }

        if (look.Mark == FaceMark.Whiskers)
        {
            for (var s = -1f; s <= 1f; s += 2f)
            {
                for (var k = -1; k <= 1; k++)
                {
                    // Three whiskers a side. Roll lays them almost level, at 76°, 90° and 104°, so
                    // their outer ends fan apart; the yaw then swings those ends forward, away
                    // from the cheek.
                    b.Capsule(0.007f, 0.15f, At(new Vector3(s * 0.16f, snoutY + 0.01f + k * 0.025f, front - 0.035f), roll: s * (90f + k * 14f), yaw: -s * 18f), ToyLook.Dark, slices: 6, capStacks: 2);
                }
            }
        }

        if (smile)
        {
            // A toy with a snout has its mouth 0.07 below the snout's centre and half as wide. Fox
            // and dragon muzzles stick out further, so their mouth moves forward to 0.339 to avoid
            // being hidden inside.
            var mouthY = look.Snout == SnoutKind.Smile ? snoutY : snoutY - 0.07f;
            var mouthZ = look.Snout is SnoutKind.Fox or SnoutKind.Dragon ? front + 0.06f : front + 0.01f;
            var width = look.Snout == SnoutKind.Smile ? 0.07f : 0.035f;
            for (var s = -1f; s <= 1f; s += 2f)
            {
                // Two strokes leaning outward at 65° form a shallow V. The added 0.024 is twice
                // the stroke's radius, and 0.45 is close to half of sin 65° (0.453), so the inner
                // ends meet near the middle at either width.
                b.Capsule(0.012f, width + 0.024f, At(new Vector3(s * width * 0.45f, mouthY, mouthZ), roll: -s * 65f), ToyLook.Dark, slices: 8, capStacks: 3);
            }
        }

        // This point lies at the head centre's depth, midway between the eyes; BuildEyes adds the
        // distance forward to the surface. A frog's centre uses z = 0.04 to match its eye bumps.
        eyeCenter = hc + new Vector3(0f, eyeY, 0f);
        if (look.Ears == EarKind.FrogEyes)
        {
            eyeCenter = hc + new Vector3(0f, eyeY, 0.04f);
        }

        return b.Build($"{look.Name} Head");
    }

    /// <summary>Two big glossy eyes (or, with <paramref name="shine"/>, their highlights) around the eye centre.</summary>
    private static Mesh BuildEyes(ToyLook look, float spread, bool shine)
    {
        var b = new MeshBuilder();
        var frog = look.Ears == EarKind.FrogEyes;
        var sphereR = frog ? 0.12f : HeadRadius;
        for (var s = -1f; s <= 1f; s += 2f)
        {
            // Sit each eye on the surface it belongs to (the head or a frog's eye bump).
            var x = frog ? 0f : s * spread;
            // Depth of the sphere's surface at this x, less 0.025 to sink the eye in a little. On
            // a round head that is √(0.09 − 0.0121) − 0.025 ≈ 0.254. A frog's eye is centred on
            // its own bump, so x is 0 and the depth is 0.095. The Max keeps the root's argument
            // positive.
            var z = MathF.Sqrt(MathF.Max(0.01f, sphereR * sphereR - x * x)) - 0.025f;
            var c = new Vector3(s * spread, 0f, z);
            // Turns the flat eye to face along the sphere's normal, about 21.5° for the usual
            // spread of 0.11. Asin needs the spread to be no larger than the radius.
            var turn = frog ? 0f : MathF.Asin(x / sphereR) * 180f / MathF.PI;
            if (shine)
            {
                // The offsets aren't multiplied by s, so both eyes catch the light on the same
                // side, as if from one lamp. At 0.04 in front of the eye's centre, the highlights
                // poke out through its surface.
                b.Sphere(0.026f, At(c + new Vector3(0.022f, 0.03f, 0.04f)), Color.White, 10, 8);
                b.Sphere(0.013f, At(c + new Vector3(-0.022f, -0.03f, 0.042f)), Color.White, 8, 6);
            }
            else
            {
                b.Ellipsoid(new Vector3(0.068f, 0.082f, 0.045f), At(c, yaw: turn), ToyLook.Dark);
            }
        }

        return b.Build($"{look.Name} {(shine ? "Shine" : "Eyes")}");
    }

    private static Mesh BuildArm(ToyLook look, float side)
    {
        var b = new MeshBuilder();
        // Dragons also have Wings set, but they get real wings from BuildWing and so keep ordinary
        // arms. Other winged toys get one flat, darker wing in place of each arm. Both hang below
        // the origin, which is the shoulder, so turning the part swings it from there.
        if (look.Wings && !look.IsDragon)
        {
            b.Ellipsoid(new Vector3(0.06f, 0.18f, 0.12f), At(new Vector3(side * 0.05f, -0.1f, -0.02f), roll: side * 25f), IconKit.Shade(look.Main, 0.1f));
        }
        else
        {
            b.Capsule(0.07f, 0.26f, At(new Vector3(side * 0.04f, -0.1f, 0.02f), roll: side * 22f), look.Main);
            b.Sphere(0.055f, At(new Vector3(side * 0.085f, -0.2f, 0.04f)), Color.Lerp(look.Main, ToyLook.Cream, 0.35f));
        }

        return b.Build($"{look.Name} Arm {(side < 0 ? "L" : "R")}");
    }

    /// <summary>A bat-like wing: a bone rising outward from the shoulder blade, three round lobes of membrane under it, swept back.</summary>
    private static Mesh BuildWing(ToyLook look, float side)
    {
        var b = new MeshBuilder();
        var membrane = Color.Lerp(look.Accent, look.Main, 0.35f);
        // Multiplied in after At, so it turns each piece about the wing root, position included,
        // and the pieces stay together. The sign of side makes both wings sweep backward: the tip
        // goes from z = 0 to about −0.15.
        var sweep = Matrix4x4.CreateRotationY(side * 25f * MathF.PI / 180f);
        var tip = new Vector3(side * 0.36f, 0.26f, 0f);
        // The bone is centred halfway to the tip. Its length of 0.44 and roll of 54° are the tip's
        // distance (about 0.444) and its angle from vertical, worked out by hand, so moving the
        // tip means updating both.
        b.Capsule(0.022f, 0.44f, At(tip * 0.5f, roll: -side * 54f) * sweep, IconKit.Shade(membrane, 0.12f), slices: 12, capStacks: 4);
        for (var i = 0; i < 3; i++)
        {
            // Lobes sit at 34%, 64% and 94% of the way to the tip and shrink from 0.17 to 0.12.
            // Each is lowered by 0.55 of its size, so most of it hangs under the bone while its
            // top still overlaps it.
            var t = 0.34f + i * 0.3f;
            var size = 0.17f - i * 0.025f;
            b.Ellipsoid(new Vector3(0.12f, size, 0.022f), At(tip * t + new Vector3(0f, -size * 0.55f, -0.01f), roll: side * (10f + i * 12f)) * sweep, membrane);
        }

        return b.Build($"{look.Name} Wing {(side < 0 ? "L" : "R")}");
    }

    /// <summary>Owl face discs, the penguin's white face and dragon spots on the crown.</summary>
    private static void AddMarks(MeshBuilder b, ToyLook look, Vector3 hc, float r, float eyeSpread)
    {
        // Whiskers have no case here because BuildHead draws them once it knows the snout's
        // position.
        switch (look.Mark)
        {
            case FaceMark.OwlDiscs:
                var disc = Color.Lerp(ToyLook.Cream, look.Main, 0.15f);
                for (var s = -1f; s <= 1f; s += 2f)
                {
                    var x = s * eyeSpread;
                    var turn = MathF.Asin(x / r) * 180f / MathF.PI;
                    // Centred 0.03 inside the head's surface with a half depth of 0.04, so the
                    // disc stands out only about 0.01 and the eye still protrudes in front of it.
                    // Its height of 0.02 repeats the default eyeY.
                    b.Ellipsoid(new Vector3(0.115f, 0.125f, 0.04f), At(hc + new Vector3(x, 0.02f, MathF.Sqrt(r * r - x * x) - 0.03f), yaw: turn), disc);
                }

                break;
            case FaceMark.PenguinMask:
                // A white face: a disc round each eye joined by one between them.
                for (var s = -1f; s <= 1f; s += 2f)
                {
                    var x = s * eyeSpread;
                    var turn = MathF.Asin(x / r) * 180f / MathF.PI;
                    b.Ellipsoid(new Vector3(0.125f, 0.14f, 0.04f), At(hc + new Vector3(x, -0.01f, MathF.Sqrt(r * r - x * x) - 0.03f), yaw: turn), ToyLook.Cream);
                }

                b.Ellipsoid(new Vector3(0.12f, 0.11f, 0.04f), At(hc + new Vector3(0f, -0.06f, r - 0.034f)), ToyLook.Cream);
                break;
            case FaceMark.Spots:
                // Rough directions from the head's centre, normalised below, so only their ratios
                // matter. They stay on the crown and upper sides, leaving the face free.
                Vector3[] dirs = [new(0f, 0.8f, 0.6f), new(0.5f, 0.75f, 0.3f), new(-0.5f, 0.75f, 0.3f), new(0.8f, 0.4f, -0.3f), new(-0.8f, 0.4f, -0.3f)];
                foreach (var d in dirs)
                {
                    var n = Vector3.Normalize(d);
                    // The spot is thin along z, so it is first turned to face along n and then
                    // moved to the surface. Sunk by 0.006 with a half thickness of 0.02, it stands
                    // out about 0.014.
                    b.Ellipsoid(new Vector3(0.055f, 0.055f, 0.02f), Matrix4x4.CreateFromQuaternion(Align(n)) * Matrix4x4.CreateTranslation(hc + n * (r - 0.006f)), look.Accent, 14, 8);
                }

                break;
        }
    }

    /// <summary>The rotation that turns +z onto <paramref name="to"/>.</summary>
    private static Quaternion Align(Vector3 to)
    {
        // Expects a unit vector, since Acos of the dot product is the angle only then. The clamp
        // stops rounding from pushing Acos out of its range, and the length test avoids
        // normalising a near-zero axis when the direction already lies along z.
        var axis = Vector3.Cross(Vector3.UnitZ, to);
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitZ, to), -1f, 1f);
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}

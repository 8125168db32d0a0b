using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The things the kid's moves show besides the kid: a climbing wall and a low ledge behind it, a
/// pool to dive into and swim in, a gem to pick up, paw-swipe streaks, confetti and splashes, and
/// the puffer spikes, fox ears and dizzy stars worn for a single move. All start hidden; the clips
/// show the ones they need.
/// </summary>
public static class KidProps
{
    /// <summary>The climbing wall: its centre, size and how far its face stands behind the kid.</summary>
    public static readonly Vector3 WallCenter = new(0f, 1.25f, 0.62f);

    public static readonly Vector3 WallSize = new(1.5f, 2.5f, 0.26f);

    /// <summary>The ledge the kid climbs onto: its top is at <see cref="LedgeTop"/>.</summary>
    public const float LedgeTop = 0.6f;

    public static readonly Vector3 LedgeCenter = new(0f, LedgeTop * 0.5f, 0.72f);
    public static readonly Vector3 LedgeSize = new(1.4f, LedgeTop, 0.6f);

    /// <summary>Where the gem waits on the ground, in front of the kid.</summary>
    public static readonly Vector3 GemOnGround = new(0.2f, 0.16f, -0.42f);

    /// <summary>The pool's centre on the ground and its half-sizes.</summary>
    public static readonly Vector3 PoolCenter = new(0.35f, 0f, 0f);

    public static readonly Color GemGlow = new(0.15f, 0.35f, 0.45f);

    private static readonly Color WallColor = Color.FromHex(0xB9A7FF);
    private static readonly Color LedgeColor = Color.FromHex(0xFFC9A0);
    private static readonly Color WaterColor = Color.FromHex(0x5CC8FF);
    private static readonly Color Ripple = Color.FromHex(0xC8F1FF);
    private static readonly Color GemColor = Color.FromHex(0x5CE1FF);
    private static readonly Color StarColor = Color.FromHex(0xFFD23F);
    private static readonly uint[] HoldColors = [0xFF6F7F, 0xFFD23F, 0x4CD964, 0x3FA9F5, 0xFF9F1C];

    public static Lazy<Mesh> Spikes { get; } = new(BuildSpikes);
    public static Lazy<Mesh> FoxEars { get; } = new(BuildFoxEars);
    public static Lazy<Mesh> DizzyStars { get; } = new(BuildDizzyStars);
    public static Lazy<Mesh> Gem { get; } = new(BuildGem);
    public static Lazy<Mesh> Wall { get; } = new(() => BuildClimbable("Climbing Wall", WallSize, WallColor, 7));
    public static Lazy<Mesh> Ledge { get; } = new(() => BuildClimbable("Ledge", LedgeSize, LedgeColor, 3));
    public static Lazy<Mesh> Pool { get; } = new(BuildPool);
    public static Lazy<Mesh> Claws { get; } = new(BuildClaws);

    /// <summary>
    /// Adds the props to a kid made by <see cref="KidModel.Instantiate"/>: "Props/Wall", "Props/Ledge",
    /// "Props/Pool", "Props/Splash", "Props/Gem" stand still by the kid; "Model/Swipe" and
    /// "Model/Confetti" turn with it.
    /// </summary>
    public static void AddTo(SceneObject kid)
    {
        var props = new SceneObject("Props", kid);
        Hidden(Prop(props, "Wall", Wall.Value, WallCenter));
        Hidden(Prop(props, "Ledge", Ledge.Value, LedgeCenter));
        var pool = Hidden(Prop(props, "Pool", Pool.Value, PoolCenter));
        pool.Get<MeshView>()!.Material.Gloss = 0.8f;
        var splash = Hidden(new SceneObject("Splash", props) { LocalPosition = PoolCenter + new Vector3(0.35f, 0.08f, 0f) });
        splash.Add(new ParticleBurst { Count = 40, Speed = 2.6f, Gravity = 7f, Life = 0.9f, Size = 0.07f, Palette = [WaterColor, Ripple, Color.White] });
        var gem = Hidden(Prop(props, "Gem", Gem.Value, GemOnGround));
        gem.Get<MeshView>()!.Material.Emission = GemGlow;

        var model = kid.Find("Model")!;
        var swipe = Hidden(Prop(model, "Swipe", Claws.Value, new Vector3(0.2f, 0.5f, 0.42f)));
        swipe.Get<MeshView>()!.Material.Emission = new Color(0.6f, 0.6f, 0.6f);
        var confetti = Hidden(new SceneObject("Confetti", model) { LocalPosition = new Vector3(0f, 1.5f, 0f) });
        confetti.Add(new ParticleBurst { Count = 70, Speed = 3.2f, Gravity = 4f, Life = 1.2f, Size = 0.08f });
    }

    private static SceneObject Prop(SceneObject parent, string name, Mesh mesh, Vector3 position)
    {
        var o = new SceneObject(name, parent) { LocalPosition = position };
        o.Add(new MeshView(mesh, new Material { Color = Color.White, Gloss = 0.3f }));
        return o;
    }

    private static SceneObject Hidden(SceneObject o)
    {
        o.Active = false;
        return o;
    }

    /// <summary>The rotation that turns +y onto <paramref name="to"/>.</summary>
    private static Matrix4x4 AlongY(Vector3 to)
    {
        to = Vector3.Normalize(to);
        var axis = Vector3.Cross(Vector3.UnitY, to);
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-8f)
        {
            return dot > 0f ? Matrix4x4.Identity : Matrix4x4.CreateRotationX(MathF.PI);
        }

        return Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Soft yellow spikes all over the t-shirt (front and sides; the backpack covers the back).</summary>
    private static Mesh BuildSpikes()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0f, 0.2f, 0f);
        var radii = new Vector3(0.215f, 0.23f, 0.185f);
        for (var ring = 0; ring < 3; ring++)
        {
            var lat = (-30f + ring * 35f) * MathF.PI / 180f;
            var count = ring == 1 ? 9 : 7;
            for (var k = 0; k < count; k++)
            {
                // Around the front and sides only: from -130° to 130° off the front.
                var lon = (-130f + 260f * k / (count - 1) + ring * 9f) * MathF.PI / 180f;
                var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var surface = centre + n * radii;
                var normal = Vector3.Normalize(n / radii);
                b.Cone(0.032f, 0.09f, Matrix4x4.CreateTranslation(0f, 0.035f, 0f) * AlongY(normal) * Matrix4x4.CreateTranslation(surface), StarColor, 10);
            }
        }

        return b.Build("Puffer Spikes");
    }

    /// <summary>Two pointed fox ears with cream insides, on top of the head (head space, from its centre).</summary>
    private static Mesh BuildFoxEars()
    {
        var b = new MeshBuilder();
        for (var s = -1f; s <= 1f; s += 2f)
        {
            b.Cone(0.12f, 0.3f, ToyModel.At(new Vector3(s * 0.17f, 0.33f, -0.02f), new Vector3(1f, 1f, 0.5f), roll: -s * 24f), KidLook.Pack);
            b.Cone(0.07f, 0.19f, ToyModel.At(new Vector3(s * 0.168f, 0.31f, 0.025f), new Vector3(1f, 1f, 0.35f), roll: -s * 24f), KidLook.PackCream);
        }

        return b.Build("Fox Ears");
    }

    /// <summary>A little five-pointed star, flat in the x-y plane.</summary>
    private static void Star(MeshBuilder b, Vector3 at, float size, Color color)
    {
        b.Ellipsoid(new Vector3(size * 0.42f, size * 0.42f, size * 0.18f), Matrix4x4.CreateTranslation(at), color, 12, 8);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 72f;
            var dir = new Vector3(MathF.Sin(a * MathF.PI / 180f), MathF.Cos(a * MathF.PI / 180f), 0f);
            b.Cone(size * 0.3f, size * 0.75f, Matrix4x4.CreateScale(1f, 1f, 0.45f) * Matrix4x4.CreateTranslation(0f, size * 0.55f, 0f) * AlongY(dir) * Matrix4x4.CreateTranslation(at), color, 8);
        }
    }

    /// <summary>Three stars on a ring, to circle over a dizzy head.</summary>
    private static Mesh BuildDizzyStars()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 3; i++)
        {
            var a = i * 120f * MathF.PI / 180f;
            Star(b, new Vector3(MathF.Cos(a) * 0.24f, 0f, MathF.Sin(a) * 0.24f), 0.1f, StarColor);
        }

        return b.Build("Dizzy Stars");
    }

    /// <summary>A faceted gem: a low crown over a deeper point.</summary>
    private static Mesh BuildGem()
    {
        var b = new MeshBuilder();
        b.Frustum(0.15f, 0.09f, 0.075f, Matrix4x4.CreateTranslation(0f, 0.0375f, 0f), GemColor, 8);
        b.Cone(0.15f, 0.18f, Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, -0.09f, 0f), IconKit.Shade(GemColor, 0.1f), 8);
        return b.Build("Gem");
    }

    /// <summary>A rounded block with coloured climbing holds on its face (the face looks toward −z).</summary>
    private static Mesh BuildClimbable(string name, Vector3 size, Color color, int rows)
    {
        var b = new MeshBuilder();
        b.RoundedBox(size, 0.1f, Matrix4x4.Identity, color);
        b.RoundedBox(size with { Y = 0.08f } + new Vector3(0.06f, 0f, 0.06f), 0.04f, Matrix4x4.CreateTranslation(0f, size.Y * 0.5f, 0f), IconKit.Tint(color, 0.4f));
        var face = -size.Z * 0.5f;
        for (var row = 0; row < rows; row++)
        {
            var y = -size.Y * 0.5f + (row + 0.7f) * size.Y / (rows + 0.4f);
            for (var col = 0; col < 3; col++)
            {
                var x = (col - 1) * size.X * 0.3f + (row % 2 == 0 ? -0.1f : 0.12f);
                var hold = Color.FromHex(HoldColors[(row * 3 + col) % HoldColors.Length]);
                b.Ellipsoid(new Vector3(0.07f, 0.05f, 0.04f), ToyModel.At(new Vector3(x, y, face), roll: (row * 37 + col * 61) % 90 - 45f), hold, 14, 10);
            }
        }

        return b.Build(name);
    }

    /// <summary>A round pool lying on the ground, with two pale ripple rings.</summary>
    private static Mesh BuildPool()
    {
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(1.3f, 0.05f, 0.95f), Matrix4x4.Identity, WaterColor, 40, 8);
        b.Ellipsoid(new Vector3(1.38f, 0.035f, 1.03f), Matrix4x4.CreateTranslation(0f, -0.01f, 0f), Color.FromHex(0xE8F6FF), 40, 8);
        for (var i = 0; i < 2; i++)
        {
            var r = 0.45f + i * 0.4f;
            b.Torus(r, 0.018f, Matrix4x4.CreateScale(1f, 0.4f, 0.75f) * Matrix4x4.CreateTranslation(0.2f - i * 0.1f, 0.045f, 0f), Ripple, 40, 8);
        }

        return b.Build("Pool");
    }

    /// <summary>Three curved claw streaks of a paw swipe, in the x-y plane.</summary>
    private static Mesh BuildClaws()
    {
        var b = new MeshBuilder();
        for (var i = -1; i <= 1; i++)
        {
            b.Capsule(0.022f, 0.5f, ToyModel.At(new Vector3(i * 0.11f, i * 0.02f, 0f), roll: -35f), Color.White, 10, 4);
        }

        return b.Build("Claw Streaks");
    }
}

/*
 * Assembles a small scene from a sunburst, a meadow, bushes and flowers, all placed under one root
 * object that Build returns. Bushes and flower parts go through Piece, which stretches one shared
 * sphere mesh and gives it a material of its own. Each call to Build makes new scene objects and
 * materials, while the sphere is built once and reused.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The demo's small stage: the meadow the kid stands on, a soft sunburst behind, bushes and flowers.</summary>
public static class DemoStageArt
{
    /// <summary>
    /// The sphere has a diameter of 1, so the scale given to a piece is its full width, height and
    /// depth.
    /// </summary>
    private static readonly Lazy<Mesh> Ball = new(() => new MeshBuilder().Sphere(0.5f, Matrix4x4.Identity, Color.White).Build("Ball"));

    /// <summary>A new stage, centred on the origin where the kid stands.</summary>
    public static SceneObject Build()
    {
        var stage = new SceneObject("Stage");
        var sun = new SceneObject("Sunburst", stage) { LocalPosition = new Vector3(0f, 1.2f, 6f), LocalScale = new Vector3(0.9f) };
        sun.Add(new MeshView(EggStageArt.Sunburst.Value, new Material { Emission = new Color(0.3f, 0.3f, 0.3f), Gloss = 0f }));
        var meadow = new SceneObject("Meadow", stage) { LocalPosition = new Vector3(0f, 0f, 0.8f) };
        meadow.Add(new MeshView(EggStageArt.Ground.Value, new Material { Gloss = 0.1f }));

        (Vector3 At, Vector3 Size, uint Color)[] bushes =
        [
            (new(-2.6f, 0.25f, 2.4f), new(1.3f, 0.9f, 1.1f), 0x59CF6F),
            (new(2.8f, 0.3f, 2.6f), new(1.5f, 1f, 1.2f), 0x4CC56B),
            (new(-1.6f, 0.2f, 3.3f), new(1f, 0.7f, 0.9f), 0x6FD87F),
            (new(1.5f, 0.22f, 3.4f), new(1.1f, 0.8f, 0.9f), 0x59CF6F),
        ];
        // The bushes are flattened balls whose lower part dips under y = 0: the first is centred
        // at 0.25 and is 0.9 high, so it reaches down to -0.2 and shows as a dome.
        for (var i = 0; i < bushes.Length; i++)
        {
            Piece(stage, "Bush" + i, bushes[i].At, bushes[i].Size, bushes[i].Color, 0.2f);
        }

        uint[] petals = [0xFF7BB5, 0xFFD23F, 0x9B8CF2, 0xFFFFFF, 0xFF9F43, 0x60A5FA];
        Vector3[] flowers = [new(-1.5f, 0.04f, -0.9f), new(1.7f, 0.04f, -0.7f), new(-2.2f, 0.04f, 0.5f), new(2.3f, 0.04f, 1f), new(-1.1f, 0.04f, 1.9f), new(1f, 0.04f, 2.2f), new(-0.9f, 0.04f, -1.6f)];
        for (var i = 0; i < flowers.Length; i++)
        {
            // Each flower has its own parent object, so the petals and the heart are placed around
            // that flower's centre and move along with it.
            var flower = new SceneObject("Flower" + i, stage) { LocalPosition = flowers[i] };
            for (var k = 0; k < 5; k++)
            {
                // Five petals, 72 degrees apart, lie in a flat ring of radius 0.09. Neighbours are
                // about 0.106 apart and 0.13 wide, so they overlap without gaps. The petal colours
                // wrap round: with six colours and seven flowers, the last flower repeats the
                // first one's pink.
                var a = k * 72f * MathF.PI / 180f;
                Piece(flower, "Petal" + k, new Vector3(MathF.Cos(a) * 0.09f, 0f, MathF.Sin(a) * 0.09f), new Vector3(0.13f, 0.1f, 0.13f), petals[i % petals.Length], 0.3f);
            }

            // Raised by 0.03 so that its top, at 0.07, stands above the petals' top at 0.05.
            Piece(flower, "Heart", new Vector3(0f, 0.03f, 0f), new Vector3(0.1f, 0.08f, 0.1f), 0xFFE066, 0.3f);
        }

        return stage;
    }

    /// <summary>
    /// The position and size are relative to the parent. The mesh is shared and the material is new
    /// for each call, so pieces can differ in colour and gloss.
    /// </summary>
    private static void Piece(SceneObject parent, string name, Vector3 at, Vector3 size, uint color, float gloss)
    {
        var o = new SceneObject(name, parent) { LocalPosition = at, LocalScale = size };
        o.Add(new MeshView(Ball.Value, new Material { Color = Color.FromHex(color), Gloss = gloss }));
    }
}

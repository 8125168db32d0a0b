/*
 * Builds the hidden group of dancing toys and confetti that BuildStage stores in
 * toys.AllCollected. Toys are placed in two centred rows under one inactive parent, and their
 * animators are gathered in template order for ToyParade.
 */
using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The reward for a full collection: every normal toy on the meadow in two rows, with confetti.
public static partial class EggScene
{
    private const float ParadeScale = 0.85f;

    private static SceneObject BuildParade(SceneObject stage)
    {
        var parade = new SceneObject("AllCollected", stage) { Active = false };
        var templates = ToyArt.NormalTemplates();
        var dancers = new Animator[templates.Length];
        // Rounds up, so an odd count puts the extra toy in the back row: 7 toys give 4 behind and
        // 3 in front.
        var back = (templates.Length + 1) / 2;
        for (var i = 0; i < templates.Length; i++)
        {
            // Back row first, then the front row set between them, so every face shows.
            var row = i < back ? 0 : 1;
            var inRow = row == 0 ? back : templates.Length - back;
            var slot = row == 0 ? i : i - back;
            var spacing = row == 0 ? 1.15f : 1.02f;
            // Centres the row on x = 0: four back toys stand at -1.725, -0.575, 0.575 and 1.725.
            var x = (slot - (inRow - 1) * 0.5f) * spacing;
            // The camera is at negative z, so the larger z is the farther row.
            var z = row == 0 ? 0.9f : -0.5f;
            var toy = templates[i];
            toy.Name = $"Toy{i}";
            toy.LocalPosition = new Vector3(x, GroundTop, z);
            toy.LocalEulerAngles = new Vector3(0f, ToyArt.BaseYaw(toy.Layer), 0f);
            toy.LocalScale = new Vector3(ParadeScale);
            toy.SetParent(parade, keepWorld: false);
            // Every template must carry an Animator, since a missing one would leave a null
            // dancer.
            dancers[i] = toy.Get<Animator>()!;
            toy.Add(new SphereCollider3D { Center = new Vector3(0f, 0.55f, 0f), Radius = 0.5f });
        }

        parade.Add(new ToyParade { Dancers = dancers });
        var confetti = new SceneObject("Confetti", parade) { LocalPosition = new Vector3(0f, 1.6f, 0f) };
        confetti.Add(new ParticleBurst
        {
            Count = 140,
            Speed = 5.5f,
            Life = 2.2f,
            Size = 0.12f,
            Palette = [Color.FromHex(0xFF5A8A), Color.FromHex(0xFFD23F), Color.FromHex(0x4ADE80), Color.FromHex(0x60A5FA), Color.FromHex(0xC084FC), Color.White],
        });
        return parade;
    }
}

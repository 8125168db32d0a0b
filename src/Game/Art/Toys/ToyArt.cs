using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The collectable toys, their portraits and the menu's dragon, all built from <see cref="ToyLooks"/>.
/// Templates are new objects on every call (clone them with <see cref="Engine.Spawn"/>); their meshes
/// and pictures are built once and shared.
/// </summary>
/// <remarks>
/// Facing: the egg scene's camera sits on the −z side looking along +z, so a shown toy's face must
/// point to −z. The game turns a layer-10 toy by a base yaw of 180° and a layer-11 toy by −90°, so a
/// layer-10 toy is modelled facing +z and a layer-11 toy facing −x (its "Model" child is turned by
/// −90°). Clips move only the parts under "Model", never the root the game places and turns.
/// </remarks>
public static class ToyArt
{
    public const int FrontLayer = 10;
    public const int SideLayer = 11;
    public const float FrontBaseYaw = 180f;
    public const float SideBaseYaw = -90f;

    /// <summary>The menu dragon's size relative to a toy (toys stand about 1.2 units tall).</summary>
    public const float MenuDragonScale = 1.6f;

    private static readonly Lazy<ToyModel>[] NormalModels = Models(ToyLooks.Normal);
    private static readonly Lazy<ToyModel>[] DragonModels = Models(ToyLooks.Dragons);
    private static readonly Lazy<Picture[]> NormalPortraits = Portraits(ToyLooks.Normal);
    private static readonly Lazy<Picture[]> DragonPortraits = Portraits(ToyLooks.Dragons);
    private static readonly Lazy<ToyModel> MenuDragonModel = new(() => ToyModel.Build(ToyLooks.Dragons[0]));

    public static int NormalCount => ToyLooks.Normal.Count;
    public static int DragonCount => ToyLooks.Dragons.Count;

    /// <summary>The base yaw the game gives a toy of this layer.</summary>
    public static float BaseYaw(int layer) => layer == SideLayer ? SideBaseYaw : FrontBaseYaw;

    /// <summary>One template per normal toy, in toy-index order.</summary>
    public static SceneObject[] NormalTemplates() => Templates(NormalModels, dragon: false);

    /// <summary>One template per dragon toy, in toy-index order.</summary>
    public static SceneObject[] DragonTemplates() => Templates(DragonModels, dragon: true);

    /// <summary>The 192 × 192 portrait of a normal toy (index wraps around the collection).</summary>
    public static Picture NormalPortrait(int index) => NormalPortraits.Value[Wrap(index, NormalCount)];

    /// <summary>The 192 × 192 portrait of a dragon toy (index wraps around the collection).</summary>
    public static Picture DragonPortrait(int index) => DragonPortraits.Value[Wrap(index, DragonCount)];

    /// <summary>
    /// The main menu's big dragon, about 2 units tall with its feet at y = 0, facing −z (the camera)
    /// without any turn; "Idle" bobs and flaps, the trigger "Next Animation" plays "Happy".
    /// </summary>
    public static SceneObject MenuDragon()
    {
        var root = MenuDragonModel.Value.Instantiate("Menu Dragon", 0, 180f, MenuDragonScale);
        root.Add(new Animator(ToyAnimations.MenuDragonGraph));
        return root;
    }

    private static SceneObject[] Templates(Lazy<ToyModel>[] models, bool dragon)
    {
        var result = new SceneObject[models.Length];
        for (var i = 0; i < models.Length; i++)
        {
            var model = models[i].Value;
            // Alternate the two layers; dragons start on the other one so both collections use both.
            var layer = (i + (dragon ? 1 : 0)) % 2 == 0 ? FrontLayer : SideLayer;
            var modelYaw = layer == SideLayer ? -90f : 0f;
            var root = model.Instantiate("Toy " + model.Look.Name, layer, modelYaw);
            root.Add(new Animator(ToyAnimations.ToyGraph));
            result[i] = root;
        }

        return result;
    }

    private static Lazy<ToyModel>[] Models(IReadOnlyList<ToyLook> looks) =>
        [.. looks.Select(l => new Lazy<ToyModel>(() => ToyModel.Build(l)))];

    /// <summary>
    /// A collection's portraits, all painted on first use, side by side on worker threads: each
    /// painting touches only its own new picture, so the result is the same as painting in turn.
    /// </summary>
    private static Lazy<Picture[]> Portraits(IReadOnlyList<ToyLook> looks) => new(() =>
    {
        var pictures = new Picture[looks.Count];
        Parallel.For(0, looks.Count, BackgroundWork.Loops, i =>
        {
            BackgroundWork.Lower();
            pictures[i] = ToyPortrait.Paint(looks[i]);
        });
        return pictures;
    });

    private static int Wrap(int index, int count) => ((index % count) + count) % count;
}

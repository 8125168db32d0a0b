using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Every key the game keeps in the preferences store, in one place. The texts are the stored
/// names: changing one loses what players have saved under it.
/// </summary>
public static class StoreKeys
{
    /// <summary>1 once the grown-up has accepted the privacy notice; ads are asked for only then.</summary>
    public const string Consent = "GDPR";

    /// <summary>0 sound on (the default), 1 sound off.</summary>
    public const string Sound = "Sound";

    /// <summary>1 once the rating page was handed to the opener; 0 to ask again later.</summary>
    public const string Rating = "Rating";

    /// <summary>Diamonds collected in the last finished flight of the flying-dragon game.</summary>
    public const string Score = "Score";

    /// <summary>The highest <see cref="Score"/> so far; written only when a flight beats it.</summary>
    public const string BestScore = "BestScore";

    /// <summary>Index of the normal toy whose egg is being prepared.</summary>
    public const string ChosenNormalToy = "ToysNormal";

    /// <summary>Index of the dragon toy whose egg is being prepared.</summary>
    public const string ChosenDragonToy = "ToysDragon";

    /// <summary>Prefix of the per-toy unlocked flags of the normal toys ("NormalToys3").</summary>
    public const string NormalToyPrefix = "NormalToys";

    /// <summary>Prefix of the per-toy unlocked flags of the dragon toys ("DragonToys3").</summary>
    public const string DragonToyPrefix = "DragonToys";

    /// <summary>The unlocked flag of normal toy <paramref name="index"/>: 1 unlocked.</summary>
    public static string NormalToy(int index) => PrefKeys.Indexed(NormalToyPrefix, index);

    /// <summary>The unlocked flag of dragon toy <paramref name="index"/>: 1 unlocked.</summary>
    public static string DragonToy(int index) => PrefKeys.Indexed(DragonToyPrefix, index);

    /// <summary>
    /// Prefix of the coloring book's region colours: "Coloring" + picture + region, no separator
    /// ("Coloring27" for picture 2, region 7). Distinct while there are at most 10 pictures.
    /// </summary>
    public const string ColoringPrefix = "Coloring";

    /// <summary>The palette index stored for region <paramref name="region"/> of picture <paramref name="picture"/>; 0 (blank) when never saved.</summary>
    public static string Coloring(int picture, int region) =>
        PrefKeys.Indexed(PrefKeys.Indexed(ColoringPrefix, picture), region);
}

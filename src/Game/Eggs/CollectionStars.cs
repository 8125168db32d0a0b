using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The row of stars above the toy list fills as the collection grows: the first toy lights one
/// star, the whole collection (normal and dragon toys) lights all of them. Refreshed whenever the
/// list opens.
/// </summary>
public sealed class CollectionStars : Behaviour
{
    /// <summary>A star not earned yet: faded and grey.</summary>
    public static readonly Color Unlit = new(0.62f, 0.6f, 0.7f, 0.45f);

    /// <summary>The stars, first to last.</summary>
    public UiImage[] Stars = [];

    /// <summary>How many normal and dragon toys the collection holds.</summary>
    public int NormalCount;

    public int DragonCount;

    /// <summary>Stars lit now.</summary>
    public int Lit { get; private set; }

    /// <summary>Stars lit for <paramref name="unlocked"/> toys out of <paramref name="total"/>.</summary>
    public static int LitFor(int unlocked, int total, int stars)
    {
        if (unlocked <= 0 || total <= 0 || stars <= 0)
        {
            return 0;
        }

        if (unlocked >= total)
        {
            return stars;
        }

        // One star for the first toy, the last star only for the whole collection.
        return Math.Min(stars - 1, 1 + (stars - 1) * (unlocked - 1) / Math.Max(1, total - 1));
    }

    private bool _begun;

    protected override void OnBegin()
    {
        _begun = true;
        Refresh();
    }

    protected override void OnActiveChanged(bool activeInTree)
    {
        base.OnActiveChanged(activeInTree);
        if (activeInTree && _begun)
        {
            Refresh();
        }
    }

    /// <summary>Counts the unlocked toys and lights the stars to match.</summary>
    public void Refresh()
    {
        var prefs = World.Preferences;
        var unlocked = 0;
        for (var n = 0; n < NormalCount; n++)
        {
            unlocked += prefs.GetInt(StoreKeys.NormalToy(n)) == 1 ? 1 : 0;
        }

        for (var n = 0; n < DragonCount; n++)
        {
            unlocked += prefs.GetInt(StoreKeys.DragonToy(n)) == 1 ? 1 : 0;
        }

        Lit = LitFor(unlocked, NormalCount + DragonCount, Stars.Length);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Color = i < Lit ? Color.White : Unlit;
        }
    }
}

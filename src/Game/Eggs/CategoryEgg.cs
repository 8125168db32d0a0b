using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The big egg beside a row of the toy list: tapped, it does what the button of that row's
/// lowest-numbered locked toy would do (prepare its egg, or offer the dragon's video). With the
/// whole row unlocked it gives a happy hop, so a tap always answers.
/// </summary>
public sealed class CategoryEgg : Behaviour
{
    private const float HopSeconds = 0.35f;
    private const float HopScale = 0.18f;

    /// <summary>The toy collection whose buttons this egg stands for.</summary>
    public ManageToys Toys = null!;

    /// <summary>True for the dragon row, false for the normal one.</summary>
    public bool Dragon;

    private float _hop;

    /// <summary>The lowest locked toy of the row, or -1 when all are unlocked.</summary>
    public int LowestLocked()
    {
        var count = Dragon ? Toys.DragonButton.Length : Toys.NormalButton.Length;
        for (var n = 0; n < count; n++)
        {
            if (World.Preferences.GetInt(Dragon ? StoreKeys.DragonToy(n) : StoreKeys.NormalToy(n)) == 0)
            {
                return n;
            }
        }

        return -1;
    }

    /// <summary>Bound to the egg's button.</summary>
    public void Press()
    {
        var n = LowestLocked();
        if (n < 0)
        {
            _hop = HopSeconds;
            MainSound.MS?.Play(MainSound.MS.ClickButton);
            return;
        }

        if (Dragon)
        {
            Toys.DragonToys(n);
        }
        else
        {
            Toys.NormalToys(n);
        }
    }

    protected override void OnFrame()
    {
        if (_hop <= 0f)
        {
            return;
        }

        _hop = MathF.Max(0f, _hop - World.Time.UnscaledDelta);
        var s = 1f + HopScale * MathF.Sin(MathF.PI * (1f - _hop / HopSeconds));
        Object.LocalScale = new Vector3(s, s, 1f);
    }
}

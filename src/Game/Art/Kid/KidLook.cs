using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The kid's colours and the sizes its parts are built and posed with (units, feet at y = 0).</summary>
public static class KidLook
{
    public static readonly Color Skin = Color.FromHex(0xFFD3B5);
    public static readonly Color Hair = Color.FromHex(0x8A5A3C);
    public static readonly Color Shirt = Color.FromHex(0xFF6F7F);
    public static readonly Color ShirtStar = Color.FromHex(0xFFE066);
    public static readonly Color Shorts = Color.FromHex(0x4F8EF7);
    public static readonly Color Shoe = Color.FromHex(0x2EC4B6);
    public static readonly Color Sole = Color.FromHex(0xFFF8EE);
    public static readonly Color Pack = Color.FromHex(0xFF9A3C);
    public static readonly Color PackCream = Color.FromHex(0xFFF3DF);
    public static readonly Color Strap = Color.FromHex(0xE0782A);

    /// <summary>Hip joints above the ground when standing: the legs reach down to the soles.</summary>
    public const float HipHeight = 0.39f;

    /// <summary>Where the legs hang from, either side of the hips.</summary>
    public const float HipSpread = 0.1f;

    /// <summary>The neck above the hips.</summary>
    public const float NeckHeight = 0.42f;

    public const float HeadRadius = 0.3f;

    /// <summary>The head's centre above the neck.</summary>
    public const float HeadLift = 0.27f;

    /// <summary>Shoulders: either side and above the hips.</summary>
    public const float ShoulderSpread = 0.215f;

    public const float ShoulderHeight = 0.33f;

    /// <summary>How far a hanging arm reaches below its shoulder, to the middle of the hand.</summary>
    public const float ArmReach = 0.29f;
}

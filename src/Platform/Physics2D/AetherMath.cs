using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Eggbloom.Platform;

/// <summary>Conversions between our vectors and the 2D physics library's.</summary>
internal static class AetherMath
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToV(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The turn of a rotation about the depth axis, in radians: where the object's x axis points in the x-y plane.</summary>
    public static float PlaneAngle(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        return x.X * x.X + x.Y * x.Y < 1e-12f ? 0f : MathF.Atan2(x.Y, x.X);
    }

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}

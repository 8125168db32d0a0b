using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Keeps a far layer of identical strips (each <see cref="Width"/> wide) behind the world, moving
/// at <see cref="Follow"/> of the camera's speed, so it seems far away. The strips are laid side by
/// side around the camera every frame; nothing is created or removed.
/// </summary>
public sealed class FlightParallax : Behaviour
{
    public float Width = ManageFlappyDragon.TileWidth;

    /// <summary>0: fixed in the world; 1: moves with the camera.</summary>
    public float Follow = 0.7f;

    protected override void OnAfterFrame()
    {
        if (World.MainCamera is not { } camera || Object.ChildCount == 0)
        {
            return;
        }

        var c = camera.Object.Position.X;
        var origin = c * Follow;
        var first = MathF.Floor((c - origin) / Width) - ((Object.ChildCount - 1) / 2);
        for (var i = 0; i < Object.ChildCount; i++)
        {
            var strip = Object.GetChild(i);
            var p = strip.LocalPosition;
            strip.LocalPosition = new Vector3(origin + ((first + i) * Width), p.Y, p.Z);
        }
    }
}

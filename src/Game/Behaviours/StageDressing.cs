using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>Shows the viewer's podium while a toy is in the viewer, and the egg's shadow only under an egg.</summary>
public sealed class StageDressing : Behaviour
{
    public ManageToys Toys { get; set; } = null!;

    public SceneObject Podium { get; set; } = null!;

    public SceneObject Shadow { get; set; } = null!;

    protected override void OnAfterFrame()
    {
        Podium.Active = Toys.Skins is { IsDestroyed: false, ActiveInTree: true };
        Shadow.Active = Toys.NormalEggs.Active || Toys.DragonEggs.Active;
    }
}

using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A trigger that removes whatever runs into it: the parent of the collider's object (one level
/// up), or the object itself when it has none. Passed tiles and obstacle groups end here.
/// </summary>
public sealed class DestroyObjects : Behaviour
{
    protected override void OnTriggerEntered2D(Collider2D other)
    {
        var target = other.Object;
        World.Destroy(target.Parent ?? target);
    }
}

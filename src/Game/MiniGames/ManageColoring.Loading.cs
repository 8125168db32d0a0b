using Eggbloom.Platform;

namespace Eggbloom.Game;

// The coloring book's way back to the egg scene.
public sealed partial class ManageColoring : Behaviour
{
    /// <summary>The loading logo.</summary>
    public SceneObject LoadLogo = null!;

    /// <summary>After 1 s of game time, loads the egg scene.</summary>
    public IEnumerator<Wait> LoadLevel()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(SceneNames.Eggs);
    }
}

using Eggbloom.Platform;

namespace Eggbloom.Game;

// The collection's class-wide fields and its logo sequence.
public sealed partial class ManageToys : Behaviour
{
    /// <summary>Open the egg scene on its toy list when it next starts.</summary>
    public static bool OpenList;

    /// <summary>Prepare the next locked normal toy's egg when the egg scene next starts.</summary>
    public static bool NextSkins;

    /// <summary>Egg kind: 0 normal, 1 dragon.</summary>
    public static int LengthEggsControlle;

    /// <summary>The loading logo, shown while an egg is prepared.</summary>
    public SceneObject LogoLoad = null!;

    /// <summary>After 1 s of game time, hides the loading logo; the scene stays.</summary>
    public IEnumerator<Wait> LoadLogo()
    {
        yield return Wait.Seconds(1f);
        LogoLoad.Active = false;
    }
}

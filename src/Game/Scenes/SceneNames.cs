namespace Eggbloom.Game;

/// <summary>The scene names of the build, in build order.</summary>
public static class SceneNames
{
    public const string Menu = "MainMenu";
    public const string Eggs = "Unlimited";
    public const string Coloring = "Coloring";
    public const string FlyingDragon = "FlyingDragon";
    public const string Demo = "Demo";
}

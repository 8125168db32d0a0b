using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The game as the hosts see it: its scene list (the menu first) and its embedded settings.</summary>
public static class GameBuild
{
    /// <summary>
    /// A fresh run of the game's scene list. The class-wide fields start over, as they do when
    /// the app starts.
    /// </summary>
    public static IReadOnlyList<ISceneBuilder> Scenes()
    {
        GameStatics.Reset();
        return
        [
            new SceneBuilder(SceneNames.Menu, MainMenuScene.Build),
            new SceneBuilder(SceneNames.Eggs, EggScene.Build),
            new SceneBuilder(SceneNames.Coloring, ColoringScene.Build),
            new SceneBuilder(SceneNames.FlyingDragon, FlyingDragonScene.Build),
            new SceneBuilder(SceneNames.Demo, DemoScene.Build),
        ];
    }

    /// <summary>The embedded defaults of every text setting; a host may override any of them.</summary>
    public static Settings DefaultSettings() => new(new Dictionary<string, string>
    {
        ["store.host"] = "play.example-store.org",
        ["privacy.url"] = "https://puddlejump.example.org/privacy",
        ["ads.mode"] = "fill",
    });

    /// <summary>A headless host over a fresh run of the game, started in the menu scene.</summary>
    public static HeadlessHost Headless(HeadlessOptions? options = null, string? scene = null)
    {
        options ??= new HeadlessOptions();
        var withSettings = options.Settings is null
            ? new HeadlessOptions
            {
                Preferences = options.Preferences,
                Seed = options.Seed,
                App = options.App,
                Settings = DefaultSettings(),
                ScreenWidth = options.ScreenWidth,
                ScreenHeight = options.ScreenHeight,
                FrameTime = options.FrameTime,
            }
            : options;
        return new HeadlessHost(Scenes(), withSettings).Start(scene ?? SceneNames.Menu);
    }
}

/*
 * Checks where run-wide setup takes place. The scene theories take each name in
 * EggbloomGame.SceneNameList and give its builder a bare Engine, constructed directly, to show
 * that Build and Prepare leave the engine and the static singletons alone. The other tests go
 * through NewEngine and Headless and find the link gate, the ignored layer pairs, the ad service
 * and the field reset there. Since those fields are static and outlive a test, the scene theories
 * call NewRun before building.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Shell;

/// <summary>The composition root sets a run up; the scene builders only build objects.</summary>
public sealed class CompositionTests
{
    public static TheoryData<string> EveryScene() => [.. EggbloomGame.SceneNameList];

    [Theory]
    [MemberData(nameof(EveryScene))]
    public void Building_a_scene_changes_nothing_but_the_objects_it_returns(string scene)
    {
        var urls = new RecordingUrlOpener();
        var engine = new Engine(new EngineOptions { Scenes = EggbloomGame.Scenes, Urls = urls, Settings = EggbloomGame.DefaultSettings() });
        EggbloomGame.NewRun();
        var builder = EggbloomGame.Scenes.Single(s => s.Name == scene);

        var roots = builder.Build(engine);

        Assert.NotEmpty(roots);
        Assert.Same(urls, engine.Urls);
        Assert.Null(engine.Service<IAdSdk>());
        // NewEngine turns this layer pair off, so a false here shows that Build did not write to
        // the collision table itself.
        Assert.False(engine.Physics3D.GetIgnoreLayerCollision(Eggs.FallenPieceLayer, 0));
        Assert.Empty(engine.Roots);
        Assert.Null(MainSound.MS);
        Assert.Null(AdsManager.instance);
    }

    [Theory]
    [MemberData(nameof(EveryScene))]
    public async Task Preparing_a_scene_in_the_background_happens_once_and_leaves_the_engine_as_it_was(string scene)
    {
        var engine = new Engine(new EngineOptions { Scenes = EggbloomGame.Scenes, Settings = EggbloomGame.DefaultSettings() });
        EggbloomGame.NewRun();
        var builder = EggbloomGame.Scenes.Single(s => s.Name == scene);

        var preparing = builder.Prepare(engine);
        // Getting the same task back means that the second call joined the running work instead of
        // starting it again.
        Assert.Same(preparing, builder.Prepare(engine));
        // The limit turns a hang into a TimeoutException instead of a stuck test run.
        await preparing.WaitAsync(TimeSpan.FromSeconds(120));

        Assert.Empty(engine.Roots);
        Assert.Null(MainSound.MS);
        Assert.Null(AdsManager.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_engine_gets_the_gate_the_physics_layers_and_the_ads_it_asks_for(bool houseAds)
    {
        var urls = new RecordingUrlOpener();
        var engine = EggbloomGame.NewEngine(new EngineOptions { Scenes = EggbloomGame.Scenes, Urls = urls, Settings = EggbloomGame.DefaultSettings() }, houseAds);

        var gate = Assert.IsType<ParentalGate>(engine.Urls);
        Assert.Same(urls, gate.Inner);
        Assert.True(engine.Physics3D.GetIgnoreLayerCollision(Eggs.FallenPieceLayer, 0));
        // Fallen pieces pass through layer 0 but must still meet the ground layer, so the two
        // pairs are checked apart.
        Assert.False(engine.Physics3D.GetIgnoreLayerCollision(Eggs.FallenPieceLayer, EggScene.GroundLayer));
        Assert.True(engine.Physics3D.GetIgnoreLayerCollision(EggScene.ChocolateLayer, EggScene.ChocolateLayer));
        // The type test is false for null as well, so with houseAds false the engine may have no
        // ad service at all.
        Assert.Equal(houseAds, engine.Service<IAdSdk>() is SimulatedAdNetwork);
    }

    [Fact]
    public void The_headless_host_and_a_new_engine_start_the_class_wide_fields_over()
    {
        // Values other than the defaults are set first; without them the test would pass even if
        // nothing was reset.
        ManageToys.NextSkins = true;
        Eggs.ShowAds = 3;
        _ = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() }, SceneNames.Coloring);
        Assert.False(ManageToys.NextSkins);
        Assert.Equal(0, Eggs.ShowAds);

        Eggs.ShowAds = 3;
        _ = EggbloomGame.NewEngine(new EngineOptions { Scenes = EggbloomGame.Scenes }, houseAds: false);
        Assert.Equal(0, Eggs.ShowAds);
    }
}

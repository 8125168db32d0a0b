using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Ads;

namespace Eggbloom.Tests.Flight;

/// <summary>The flying-dragon scene under the headless host, entered the way the game enters it.</summary>
internal sealed class FlightHost
{
    public const string Games = "Canvas/PanelGames";
    public const string PauseButton = "Canvas/PanelGames/Pause";
    public const string PausePanel = "Canvas/PanelPause";
    public const string GameOver = "Canvas/PanelGameOver";

    /// <summary>A screen point in the open sky of the flight, away from every button (and off the pause card).</summary>
    public static readonly Vector2 Sky = new(1120f, 560f);

    private FlightHost(HeadlessHost host, ScriptedAdNetwork ads)
    {
        Host = host;
        Ads = ads;
    }

    public HeadlessHost Host { get; }
    public ScriptedAdNetwork Ads { get; }
    public Engine Engine => Host.Engine;
    public ManageFlappyDragon Game => Engine.BehavioursOf<ManageFlappyDragon>().Single();
    public SceneObject DragonObject => Host.Require("Dragon");
    public DragonCastle Dragon => DragonObject.Get<DragonCastle>()!;
    public RigidBody2D Body => DragonObject.Get<RigidBody2D>()!;
    public SceneObject Camera => Engine.MainCamera!.Object;
    public IPreferences Preferences => Host.Preferences;

    /// <summary>Obstacle groups now in the scene, oldest first.</summary>
    public List<SceneObject> Groups => [.. Engine.Roots.Where(r => r.Name == "Obstacles" && !r.IsDestroyed)];

    public List<SceneObject> Tiles => [.. Engine.Roots.Where(r => r.Name == "BG" && !r.IsDestroyed)];

    /// <summary>
    /// Starts the scene after a fresh app start, on its home screen (<paramref name="home"/>, as the
    /// mini-games menu opens it) or with a flight at once (as after a restart).
    /// </summary>
    public static FlightHost Start(bool home = false, IPreferences? preferences = null, float frameTime = 1f / 60f, ulong seed = 12345, Action<HeadlessHost>? beforeFirstFrame = null)
    {
        preferences ??= new MemoryPreferences();
        preferences.SetInt("GDPR", 1);
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = preferences, FrameTime = frameTime, Seed = seed }, scene: SceneNames.FlyingDragon);
        var ads = new ScriptedAdNetwork();
        host.Engine.SetService<IAdSdk>(ads);
        ManageFlappyDragon.OpenMenu = home;
        beforeFirstFrame?.Invoke(host);
        host.Step();
        return new FlightHost(host, ads);
    }

    /// <summary>Keeps the dragon out of every contact, so a flight goes on as long as a test needs.</summary>
    public void MakeUntouchable() => DragonObject.Get<CircleCollider2D>()!.Enabled = false;

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> done, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Host.Step();
        }

        Assert.True(done(), $"gave up waiting for {what} after {maxFrames} frames");
    }

    /// <summary>Puts an obstacle group from the scene's own template at a world point.</summary>
    public SceneObject SpawnGroup(Vector2 at) => Engine.Spawn(Game.Obstacles, new Vector3(at, 0f), Quaternion.Identity);
}

/// <summary>Reads the dragon's velocity inside each physics step, right after the dragon's own step.</summary>
internal sealed class VelocityProbe : Behaviour
{
    public List<Vector2> Seen { get; } = [];

    protected override void OnPhysicsStep() => Seen.Add(Object.Get<RigidBody2D>()!.Velocity);
}

namespace Eggbloom.Platform;

/// <summary>Everything an engine is made from; the host fills what it has and the rest defaults.</summary>
public sealed class EngineOptions
{
    /// <summary>The build's scenes, the first started by default.</summary>
    public required IReadOnlyList<ISceneBuilder> Scenes { get; init; }
    /// <summary>The preferences store; in memory by default.</summary>
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    /// <summary>The log.</summary>
    public GameLog Log { get; init; } = new();
    /// <summary>The gameplay random source.</summary>
    public IRandomSource Random { get; init; } = new SeededRandom(1);

    /// <summary>The random source of looks only (particles, sparkles): never the gameplay one, so a look cannot change an outcome.</summary>
    public IRandomSource LooksRandom { get; init; } = new SeededRandom(1, SeededRandom.LooksStream);
    /// <summary>The app's identity.</summary>
    public AppInfo App { get; init; } = AppInfo.Default(RuntimePlatform.Headless);
    /// <summary>The text settings.</summary>
    public Settings Settings { get; init; } = new();
    /// <summary>The sound output; silent by default.</summary>
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    /// <summary>The address opener; one that only records by default.</summary>
    public IUrlOpener Urls { get; init; } = new RecordingUrlOpener();

    /// <summary>Keeps the pictures the player asks to keep; headless runs record the requests.</summary>
    public IPictureWriter Pictures { get; init; } = new RecordingPictureWriter();
}

/// <summary>Something drawn over the whole game (a full-screen ad) that takes every press while it shows.</summary>
public interface IInputOverlay
{
    /// <summary>Sees the frame's input first; returns true when it took it, so the game sees none.</summary>
    bool Capture(in InputFrame input, ScreenInfo screen);
}

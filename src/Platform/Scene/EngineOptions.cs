namespace Eggbloom.Platform;

/// <summary>Everything an engine is made from; the host fills what it has and the rest defaults.</summary>
public sealed class EngineOptions
{
    public required IReadOnlyList<ISceneBuilder> Scenes { get; init; }
    public IPreferences Preferences { get; init; } = new MemoryPreferences();
    public GameLog Log { get; init; } = new();
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public AppInfo App { get; init; } = AppInfo.Default(RuntimePlatform.Headless);
    public Settings Settings { get; init; } = new();
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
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

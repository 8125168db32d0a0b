namespace Eggbloom.Platform;

/// <summary>Opens a web address outside the game (a browser or the store).</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Remembers the addresses asked for and opens nothing: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(url);
}

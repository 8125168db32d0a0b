namespace Eggbloom.Platform;

/// <summary>Opens a web address outside the game (a browser or the store).</summary>
public interface IUrlOpener
{
    /// <summary>Opens an address (a web page) outside the game.</summary>
    void Open(string url);
}

/// <summary>Remembers the addresses asked for and opens nothing: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <inheritdoc/>
    public void Open(string url) => _opened.Add(url);
}

namespace Eggbloom.Platform;

/// <summary>What became of a request to open an address.</summary>
public enum UrlOutcome
{
    /// <summary>The address was handed to the system's opener (a browser or the store).</summary>
    Opened,

    /// <summary>Nobody opened it: the grown-up's gate was cancelled or not passed.</summary>
    Cancelled,

    /// <summary>The system could not open it (no opener, no browser). May follow <see cref="Opened"/>.</summary>
    Failed,
}

/// <summary>Opens a web address outside the game (a browser or the store).</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Asks for <paramref name="url"/> to be opened; <paramref name="done"/>, when given, hears
    /// what became of it on the main thread, at once or in a later frame.
    /// </summary>
    void Open(string url, Action<UrlOutcome>? done = null);
}

/// <summary>Remembers the addresses asked for and opens nothing: headless runs and tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>False plays a desktop with no browser: every address fails and none is recorded.</summary>
    public bool CanOpen { get; set; } = true;

    /// <inheritdoc/>
    public void Open(string url, Action<UrlOutcome>? done = null)
    {
        if (!CanOpen)
        {
            done?.Invoke(UrlOutcome.Failed);
            return;
        }

        _opened.Add(url);
        done?.Invoke(UrlOutcome.Opened);
    }
}

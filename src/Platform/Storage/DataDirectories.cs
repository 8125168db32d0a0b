namespace Eggbloom.Platform;

/// <summary>
/// Where the game keeps its files: the data folder (the preferences store) and the state folder
/// (the log). Environment values are read through a lookup function so tests need not touch the
/// process environment.
/// </summary>
public static class DataDirectories
{
    /// <summary>The game's folder name inside the data and state folders.</summary>
    public const string AppFolder = "eggbloom";
    /// <summary>The environment variable that chooses another data folder.</summary>
    public const string DataDirVariable = "EGGBLOOM_DATA_DIR";

    /// <summary>The process environment, for hosts.</summary>
    public static string? ProcessEnvironment(string name) => Environment.GetEnvironmentVariable(name);

    /// <summary>
    /// The data folder: the command-line value, else <see cref="DataDirVariable"/>, else
    /// $XDG_DATA_HOME/eggbloom, else ~/.local/share/eggbloom. Null when none of them can be found
    /// (no option, no variable and no absolute HOME). The first two may be relative: they are taken
    /// from the working folder, as the user typed them.
    /// </summary>
    public static string? ResolveData(string? dataDirOption, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        var own = env(DataDirVariable);
        if (!string.IsNullOrEmpty(own))
        {
            return Path.GetFullPath(own);
        }

        return UnderXdg(env, "XDG_DATA_HOME", Path.Combine(".local", "share"));
    }

    /// <summary>The state folder: $XDG_STATE_HOME/eggbloom, else ~/.local/state/eggbloom; null without an absolute HOME.</summary>
    public static string? ResolveState(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        return UnderXdg(env, "XDG_STATE_HOME", Path.Combine(".local", "state"));
    }

    /// <summary>Creates the folder (and its parents); null on success, else a one-line reason.</summary>
    public static string? TryCreate(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return OneLine(e.Message);
        }
    }

    /// <summary>Checks that a file can be created in the folder; null on success, else a one-line reason.</summary>
    public static string? TryWriteProbe(string directory)
    {
        var probe = Path.Combine(directory, $".write-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return OneLine(e.Message);
        }
    }

    internal static string OneLine(string text) =>
        text.ReplaceLineEndings(" ").Trim();

    // The XDG base-directory rules: a relative value is invalid and ignored.
    private static string? UnderXdg(Func<string, string?> env, string variable, string homeRelative)
    {
        var xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return Path.Combine(home, homeRelative, AppFolder);
        }

        return null;
    }
}

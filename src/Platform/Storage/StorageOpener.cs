using Microsoft.Data.Sqlite;

namespace Eggbloom.Platform;

/// <summary>The outcome of <see cref="StorageOpener.Open(string?, GameLog, Func{string, string?})"/>: an open store, or one line to show the user.</summary>
public sealed class StorageOpenResult
{
    private StorageOpenResult(SqlitePreferences? store, string? error, string? movedAsideTo)
    {
        Store = store;
        Error = error;
        MovedAsideTo = movedAsideTo;
    }

    /// <summary>The open store (the caller disposes it); null when <see cref="Error"/> is set.</summary>
    public SqlitePreferences? Store { get; }

    /// <summary>One line, no stack trace: why the store could not be opened.</summary>
    public string? Error { get; }

    /// <summary>Where a damaged file was moved before a fresh one was made; null when none was.</summary>
    public string? MovedAsideTo { get; }

    public bool IsOpen => Store is not null;

    internal static StorageOpenResult Opened(SqlitePreferences store, string? movedAsideTo) => new(store, null, movedAsideTo);

    internal static StorageOpenResult Failed(string error) => new(null, DataDirectories.OneLine(error), null);
}

/// <summary>
/// Opens the preferences store for the host: resolves and creates the data folder, and sets a
/// damaged file aside (never overwriting or deleting it) so the game starts on defaults. Never throws
/// for a folder or file problem; the result carries one line for the user instead.
/// </summary>
public static class StorageOpener
{
    private const string DamagedSuffix = ".damaged-";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Opens the store in the process environment's data folder.</summary>
    public static StorageOpenResult Open(string? dataDirOption, GameLog log) =>
        Open(dataDirOption, log, DataDirectories.ProcessEnvironment);

    /// <summary>Opens the store in the data folder resolved from the option and <paramref name="env"/>.</summary>
    public static StorageOpenResult Open(string? dataDirOption, GameLog log, Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(env);
        var directory = DataDirectories.ResolveData(dataDirOption, env);
        if (directory is null)
        {
            return StorageOpenResult.Failed(
                $"Cannot find a folder for the game's data: HOME is not set. Use --data-dir or set {DataDirectories.DataDirVariable}.");
        }

        return OpenIn(directory, log);
    }

    /// <summary>Opens the store in <paramref name="directory"/>, creating the folder if needed.</summary>
    public static StorageOpenResult OpenIn(string directory, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var createError = DataDirectories.TryCreate(directory);
        if (createError is not null)
        {
            return StorageOpenResult.Failed($"Cannot create the data folder {directory}: {createError}");
        }

        var writeError = DataDirectories.TryWriteProbe(directory);
        if (writeError is not null)
        {
            return StorageOpenResult.Failed($"Cannot write in the data folder {directory}: {writeError}");
        }

        var path = Path.Combine(directory, SqlitePreferences.FileName);
        string reason;
        try
        {
            return StorageOpenResult.Opened(new SqlitePreferences(path, log), null);
        }
        catch (PreferencesFileDamagedException e)
        {
            reason = e.Message;
        }
        catch (SqliteException e)
        {
            return StorageOpenResult.Failed($"Cannot open the preferences file {path}: {e.Message}");
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StorageOpenResult.Failed(
                $"The preferences file {path} is damaged ({reason}) and could not be moved aside: {e.Message}");
        }

        log.Write($"Preferences file {path} is damaged ({reason}). Moved it to {movedTo}; starting with default settings.");
        try
        {
            return StorageOpenResult.Opened(new SqlitePreferences(path, log), movedTo);
        }
        catch (Exception e) when (e is SqliteException or PreferencesFileDamagedException)
        {
            return StorageOpenResult.Failed($"Cannot create a new preferences file {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Renames the file, and its journal files, to the first free "name.damaged-n". A rename never
    /// replaces an existing file, so an earlier damaged copy is never lost.
    /// </summary>
    private static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var target = path + DamagedSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(target) || Companions.Any(c => File.Exists(target + c)))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another copy of the game took this name first.
                continue;
            }

            // Kept beside the moved file under SQLite's own naming, so opening it finds its journal.
            foreach (var companion in Companions)
            {
                if (File.Exists(path + companion))
                {
                    File.Move(path + companion, target + companion, overwrite: false);
                }
            }

            return target;
        }
    }
}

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

    /// <summary>Whether the store is open.</summary>
    public bool IsOpen => Store is not null;

    internal static StorageOpenResult Opened(SqlitePreferences store, string? movedAsideTo) => new(store, null, movedAsideTo);

    internal static StorageOpenResult Failed(string error) => new(null, DataDirectories.OneLine(error), null);
}

/// <summary>
/// Opens the preferences store for the host: resolves and creates the data folder, and sets a
/// damaged file aside (never overwriting or deleting it) so the game starts on defaults. Never throws
/// for a folder or file problem; the result carries one line for the user instead.
/// </summary>
/// <remarks>
/// Copies of the game started together take turns through <see cref="StoreLock"/>: each checks the
/// file while holding it, so a file is only ever moved aside by the copy that found it damaged, and
/// never once it passes the check. A file moves together with its "-wal", "-shm" and "-journal"
/// files, and a move cut short (by a crash) is finished by the next start.
/// </remarks>
public static class StorageOpener
{
    /// <summary>How long a copy waits for another one that is opening the same store.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    private const string DamagedSuffix = ".damaged-";
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Loads the SQLite library and runs the code that checks a store once, on a scratch store in
    /// memory, on a worker: started first thing, it has most of that done (50-100 ms) when the real
    /// store opens beside the window. Touches no file; a failure here is left for the real open to
    /// report.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            _ = PrefsFile.Problem(connection);
        }
        catch (SqliteException)
        {
        }
    });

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

    /// <summary>
    /// Opens the store in <paramref name="directory"/>, creating the folder if needed. Another copy
    /// opening the same store is waited for up to <paramref name="lockWait"/> (default <see cref="LockWait"/>).
    /// </summary>
    public static StorageOpenResult OpenIn(string directory, GameLog log, TimeSpan? lockWait = null)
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
        StoreLock? held;
        try
        {
            held = StoreLock.Acquire(directory, lockWait ?? LockWait);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StorageOpenResult.Failed($"Cannot lock the preferences file {path}: {DataDirectories.OneLine(e.Message)}");
        }

        if (held is null)
        {
            return AlreadyRunning(path);
        }

        using (held)
        {
            return OpenLocked(path, log);
        }
    }

    private static StorageOpenResult AlreadyRunning(string path) =>
        StorageOpenResult.Failed($"The game is already running: another copy is using {path}. Close it and try again.");

    private static StorageOpenResult OpenLocked(string path, GameLog log)
    {
        try
        {
            FinishInterruptedMove(path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StorageOpenResult.Failed($"Cannot tidy the journal files of {path}: {DataDirectories.OneLine(e.Message)}");
        }

        string reason;
        try
        {
            return StorageOpenResult.Opened(new SqlitePreferences(path, log), null);
        }
        catch (PreferencesFileDamagedException e)
        {
            reason = e.Message;
        }
        catch (SqliteException e) when (SqliteCodes.IsBusy(e))
        {
            return AlreadyRunning(path);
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
        catch (SqliteException e) when (SqliteCodes.IsBusy(e))
        {
            return AlreadyRunning(path);
        }
        catch (Exception e) when (e is SqliteException or PreferencesFileDamagedException)
        {
            return StorageOpenResult.Failed($"Cannot create a new preferences file {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Renames the file to the first free "name.damaged-n", then its journal files beside it
    /// under SQLite's own naming (so opening the moved file finds them). A rename never replaces
    /// an existing file, so an earlier damaged copy is never lost.
    /// </summary>
    private static string MoveAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var target = DamagedName(path, n);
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
                continue;
            }

            MoveCompanions(path, target);
            return target;
        }
    }

    // The main file is always moved first. Journal files left beside a missing main file are the
    // rest of a move that was cut short: they join the newest set aside that lacks them, so a fresh
    // file never picks up a damaged file's write-ahead log.
    private static void FinishInterruptedMove(string path, GameLog log)
    {
        if (File.Exists(path) || !Companions.Any(c => File.Exists(path + c)))
        {
            return;
        }

        var newest = 0;
        while (File.Exists(DamagedName(path, newest + 1)))
        {
            newest++;
        }

        var target = newest > 0 && Companions.All(c => !File.Exists(path + c) || !File.Exists(DamagedName(path, newest) + c))
            ? DamagedName(path, newest)
            : null;
        if (target is null)
        {
            var n = newest + 1;
            while (File.Exists(DamagedName(path, n)) || Companions.Any(c => File.Exists(DamagedName(path, n) + c)))
            {
                n++;
            }

            target = DamagedName(path, n);
        }

        MoveCompanions(path, target);
        log.Write($"Preferences: journal files of {path} without their file were moved to {target}.");
    }

    private static void MoveCompanions(string path, string target)
    {
        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, target + companion, overwrite: false);
            }
        }
    }

    private static string DamagedName(string path, int n) =>
        path + DamagedSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

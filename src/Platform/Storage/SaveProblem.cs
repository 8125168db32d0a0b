using Microsoft.Data.Sqlite;

namespace Eggbloom.Platform;

/// <summary>Why the preferences store cannot save right now.</summary>
public enum SaveProblemKind
{
    /// <summary>The disk (or the file's size limit) is full.</summary>
    DiskFull,

    /// <summary>The save file, or its folder, may not be written.</summary>
    ReadOnly,

    /// <summary>Any other failure to write the file (input/output error, file gone).</summary>
    CannotWrite,
}

/// <summary>
/// A failed save: the kind, for the notice the grown-up sees, and the detail, for the log.
/// </summary>
public sealed record SaveProblem(SaveProblemKind Kind, string Detail)
{
    /// <summary>The short, friendly sentence shown in the game.</summary>
    public string Notice => Kind switch
    {
        SaveProblemKind.DiskFull => "Your progress can't be saved: the disk is full",
        SaveProblemKind.ReadOnly => "Your progress can't be saved: the save file is read-only",
        _ => "Your progress can't be saved: the save file can't be written",
    };

    /// <summary>The reason in a few words, for the log line.</summary>
    public string Reason => Kind switch
    {
        SaveProblemKind.DiskFull => "the disk is full",
        SaveProblemKind.ReadOnly => "the file is read-only",
        _ => "the file cannot be written",
    };

    // An input/output error on a disk with no room left is the full disk (SQLite reports the
    // shared-memory index it cannot grow as an I/O error).
    internal static SaveProblem From(SqliteException e, string path)
    {
        var kind = KindOf(e.SqliteErrorCode);
        if (kind == SaveProblemKind.CannotWrite && HasNoRoom(path))
        {
            kind = SaveProblemKind.DiskFull;
        }

        return new(kind, DataDirectories.OneLine(e.Message));
    }

    private static bool HasNoRoom(string path)
    {
        const long Room = 64 * 1024;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            return folder is not null && new DriveInfo(folder).AvailableFreeSpace < Room;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    internal static SaveProblemKind KindOf(int sqliteErrorCode) => (sqliteErrorCode & 0xFF) switch
    {
        SqliteCodes.Full => SaveProblemKind.DiskFull,
        SqliteCodes.ReadOnly or SqliteCodes.Permission => SaveProblemKind.ReadOnly,
        _ => SaveProblemKind.CannotWrite,
    };
}

/// <summary>The SQLite result codes the store tells apart (the low byte of an extended code).</summary>
internal static class SqliteCodes
{
    public const int Error = 1;
    public const int Permission = 3;
    public const int Busy = 5;
    public const int Locked = 6;
    public const int ReadOnly = 8;
    public const int IoError = 10;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int CantOpen = 14;
    public const int NotADatabase = 26;

    public static int Primary(SqliteException e) => e.SqliteErrorCode & 0xFF;

    public static bool IsBusy(SqliteException e) => Primary(e) is Busy or Locked;

    /// <summary>Errors that mean the file's content is bad, as opposed to the folder or the disk.</summary>
    public static bool IsDamage(SqliteException e) => Primary(e) is Corrupt or NotADatabase;
}

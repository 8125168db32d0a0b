using Eggbloom.Platform;

namespace Eggbloom.StoreProbe;

/// <summary>Storage internals the tests reach through this assembly.</summary>
internal static class Inside
{
    /// <summary>A store whose file may not grow past <paramref name="pages"/> pages: a disk that fills up.</summary>
    public static SqlitePreferences StoreOnSmallDisk(string path, GameLog log, long pages) => new(path, log, pages);

    /// <summary>Takes the lock the opener holds while it checks and moves the file; null if another holder has it.</summary>
    public static IDisposable? HoldOpenLock(string directory) => StoreLock.Acquire(directory, TimeSpan.Zero);

    public static string OpenLockFileName => StoreLock.FileName;
}

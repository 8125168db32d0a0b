using Microsoft.Win32.SafeHandles;

namespace Eggbloom.Platform;

/// <summary>
/// The lock a copy of the game holds while it checks, sets aside or creates the preferences file:
/// an exclusive advisory lock on "preferences.db.lock" in the data folder. Two copies started
/// together thus take turns, and the second one checks the fresh file the first one made instead
/// of moving it away. The lock file itself holds nothing and is left in place.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    public const string FileName = SqlitePreferences.FileName + ".lock";

    // How often a waiting copy looks again.
    private static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(20);

    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _stream;

    private StoreLock(SafeFileHandle? handle, FileStream? stream)
    {
        _handle = handle;
        _stream = stream;
    }

    /// <summary>Takes the lock, waiting up to <paramref name="wait"/>; null when another copy kept it all that time.</summary>
    public static StoreLock? Acquire(string directory, TimeSpan wait)
    {
        var path = Path.Combine(directory, FileName);
        var tries = (int)Math.Ceiling(wait / RetryInterval);
        if (PosixFile.IsAvailable)
        {
            var handle = PosixFile.OpenLockFile(path);
            while (!PosixFile.TryLockExclusive(handle))
            {
                if (!Pause(ref tries))
                {
                    handle.Dispose();
                    return null;
                }
            }

            return new StoreLock(handle, null);
        }

        // Elsewhere .NET's own sharing check stands in for the lock.
        while (true)
        {
            try
            {
                return new StoreLock(null, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException) when (Pause(ref tries))
            {
            }
        }
    }

    public void Dispose()
    {
        if (_handle is not null)
        {
            PosixFile.Unlock(_handle);
            _handle.Dispose();
        }

        _stream?.Dispose();
    }

    // Waits one retry interval; false once the tries are used up. Nothing signals a lock's release
    // across processes, so the wait is a timed wait on a signal that never comes.
    private static bool Pause(ref int tries)
    {
        if (tries-- <= 0)
        {
            return false;
        }

        using var never = new ManualResetEventSlim(false);
        never.Wait(RetryInterval);
        return true;
    }
}

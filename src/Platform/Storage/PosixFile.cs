using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Eggbloom.Platform;

/// <summary>
/// The few POSIX file calls .NET does not offer: open(2) with O_APPEND, so that every write of
/// every process lands at the true end of the file, and flock(2), an advisory lock that other
/// processes (and other descriptors of this one) see. Linux only; callers check
/// <see cref="IsAvailable"/> first.
/// </summary>
internal static partial class PosixFile
{
    private const int OWriteOnly = 0x1;
    private const int OReadWrite = 0x2;
    private const int OCreate = 0x40;
    private const int OAppend = 0x400;
    private const int OCloseOnExec = 0x80000;
    private const int LockExclusiveOp = 2;
    private const int LockUnlock = 8;
    private const int LockNonBlocking = 4;
    private const int EWouldBlock = 11;
    private const int EInterrupted = 4;
    private const int FileMode = 0x1A4; // rw-r--r--

    public static bool IsAvailable => OperatingSystem.IsLinux();

    /// <summary>Opens (creating it if needed) a file that is only ever appended to.</summary>
    public static SafeFileHandle OpenAppend(string path) => Open(path, OWriteOnly | OCreate | OAppend | OCloseOnExec);

    /// <summary>Opens (creating it if needed) a file used only for its lock.</summary>
    public static SafeFileHandle OpenLockFile(string path) => Open(path, OReadWrite | OCreate | OCloseOnExec);

    /// <summary>Takes the exclusive lock without waiting; false when another descriptor holds it.</summary>
    public static bool TryLockExclusive(SafeFileHandle handle)
    {
        while (true)
        {
            if (Flock(handle, LockExclusiveOp | LockNonBlocking) == 0)
            {
                return true;
            }

            var errno = Marshal.GetLastPInvokeError();
            if (errno == EWouldBlock)
            {
                return false;
            }

            if (errno != EInterrupted)
            {
                throw Failure("flock", errno);
            }
        }
    }

    /// <summary>Takes the exclusive lock, waiting as long as another descriptor holds it.</summary>
    public static void LockExclusive(SafeFileHandle handle)
    {
        while (Flock(handle, LockExclusiveOp) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno != EInterrupted)
            {
                throw Failure("flock", errno);
            }
        }
    }

    public static void Unlock(SafeFileHandle handle) => _ = Flock(handle, LockUnlock);

    /// <summary>Writes all of <paramref name="bytes"/> with as few write(2) calls as the kernel allows (one, for a log line).</summary>
    public static void WriteAll(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var written = Write(handle, bytes, (nint)bytes.Length);
            if (written < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EInterrupted)
                {
                    continue;
                }

                throw Failure("write", errno);
            }

            bytes = bytes[(int)written..];
        }
    }

    private static SafeFileHandle Open(string path, int flags)
    {
        while (true)
        {
            var fd = OpenRaw(path, flags, FileMode);
            if (fd >= 0)
            {
                return new SafeFileHandle(fd, ownsHandle: true);
            }

            var errno = Marshal.GetLastPInvokeError();
            if (errno != EInterrupted)
            {
                throw Failure($"open {path}", errno);
            }
        }
    }

    private static IOException Failure(string what, int errno) =>
        new($"{what}: {Marshal.GetPInvokeErrorMessage(errno)}");

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenRaw(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(SafeFileHandle fd, ReadOnlySpan<byte> buffer, nint count);
}

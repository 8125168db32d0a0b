using System.Globalization;
using System.Text;

namespace Eggbloom.Platform;

/// <summary>
/// Appends the game's log lines to &lt;state folder&gt;/eggbloom.log. Each line is stamped with the
/// time (UTC) and the process id, then the line's own text unchanged, and goes to the file in one
/// append-mode write: with two copies of the game on one log, every line lands whole at the true end
/// of the file and none overwrites another. A run begins with a start line naming the version. Over
/// <see cref="RotateBytes"/> the file is renamed to eggbloom.log.1 (replacing the older one) and a
/// new file begun. A file problem never reaches the game: it prints one warning and the log goes on
/// to its other sinks (the console).
/// </summary>
public sealed class FileLogSink : IDisposable
{
    /// <summary>The log file's name in the state folder.</summary>
    public const string FileName = "eggbloom.log";

    /// <summary>The size at which the file is rotated.</summary>
    public const long RotateBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly TextWriter _warnings;
    private readonly TimeProvider _clock;
    private readonly string _pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
    private readonly Lock _gate = new();
    private bool _writing = true;

    private FileLogSink(string path, TextWriter warnings, TimeProvider clock)
    {
        FilePath = path;
        _warnings = warnings;
        _clock = clock;
    }

    /// <summary>The log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether lines still reach the file (false after a write failed).</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _writing;
            }
        }
    }

    /// <summary>
    /// Opens the log file in <paramref name="stateDirectory"/> (created if needed), writes the start
    /// line with <paramref name="version"/> and adds the file to <paramref name="log"/>. Null, after
    /// one line to <paramref name="warnings"/>, when the folder is unknown or cannot be written.
    /// </summary>
    public static FileLogSink? Attach(GameLog log, string? stateDirectory, TextWriter warnings, TimeProvider clock, string version)
    {
        ArgumentNullException.ThrowIfNull(log);
        var sink = Open(stateDirectory, warnings, clock, version);
        if (sink is not null)
        {
            log.AddSink(sink.Write);
        }

        return sink;
    }

    /// <summary>Opens the log file without attaching it; see <see cref="Attach"/>.</summary>
    public static FileLogSink? Open(string? stateDirectory, TextWriter warnings, TimeProvider clock, string version)
    {
        ArgumentNullException.ThrowIfNull(warnings);
        ArgumentNullException.ThrowIfNull(clock);
        if (string.IsNullOrEmpty(stateDirectory))
        {
            warnings.WriteLine("Warning: no folder for the log file (HOME is not set); logging to the console only.");
            return null;
        }

        var sink = new FileLogSink(Path.Combine(stateDirectory, FileName), warnings, clock);
        var problem = DataDirectories.TryCreate(stateDirectory) ?? sink.TryAppend($"Eggbloom {version} started");
        if (problem is not null)
        {
            warnings.WriteLine($"Warning: cannot write the log file {sink.FilePath}: {problem}; logging to the console only.");
            return null;
        }

        return sink;
    }

    /// <summary>Appends one stamped line (several, for a text with line breaks); stops for good after a failure.</summary>
    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            if (!_writing)
            {
                return;
            }

            var problem = TryAppend(line);
            if (problem is not null)
            {
                _writing = false;
                _warnings.WriteLine($"Warning: stopped writing the log file {FilePath}: {problem}");
            }
        }
    }

    /// <summary>Stops writing to the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _writing = false;
        }
    }

    // The file is opened for each line: after another copy of the game has rotated it, the next
    // line goes to the new file without any need to notice.
    private string? TryAppend(string text)
    {
        try
        {
            if (new FileInfo(FilePath).Length is var length && length >= RotateBytes)
            {
                Rotate();
            }
        }
        catch (FileNotFoundException)
        {
            // No file yet: the append makes it.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataDirectories.OneLine(e.Message);
        }

        var bytes = Utf8.GetBytes(Stamp(text));
        try
        {
            if (PosixFile.IsAvailable)
            {
                using var handle = PosixFile.OpenAppend(FilePath);
                PosixFile.WriteAll(handle, bytes);
            }
            else
            {
                using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                stream.Write(bytes);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataDirectories.OneLine(e.Message);
        }
    }

    // "2026-12-25T09:30:00.125Z [4242] text"; a text of several lines gives several stamped lines.
    private string Stamp(string text)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [" + _pid + "] ";
        var builder = new StringBuilder(stamp.Length + text.Length + 1);
        foreach (var part in text.Split('\n'))
        {
            builder.Append(stamp).Append(part.TrimEnd('\r')).Append('\n');
        }

        return builder.ToString();
    }

    // Under a lock shared by every copy of the game, and only if the file is still over the size
    // once the lock is held: two copies that see a full file at once rotate it once, not twice.
    private void Rotate()
    {
        if (!PosixFile.IsAvailable)
        {
            File.Move(FilePath, FilePath + ".1", overwrite: true);
            return;
        }

        using var handle = PosixFile.OpenLockFile(FilePath + ".lock");
        PosixFile.LockExclusive(handle);
        try
        {
            var file = new FileInfo(FilePath);
            if (file.Exists && file.Length >= RotateBytes)
            {
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            }
        }
        finally
        {
            PosixFile.Unlock(handle);
        }
    }
}

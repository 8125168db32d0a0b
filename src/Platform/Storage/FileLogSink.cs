using System.Text;

namespace Eggbloom.Platform;

/// <summary>
/// Appends the game's log lines to &lt;state folder&gt;/eggbloom.log, flushed line by line so a crash
/// keeps everything logged before it. Over <see cref="RotateBytes"/> the file is renamed to
/// eggbloom.log.1 (replacing the older one) and a new file begun. A file problem never reaches the
/// game: it prints one warning and the log goes on to its other sinks (the console).
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "eggbloom.log";
    public const long RotateBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly TextWriter _warnings;
    private readonly Lock _gate = new();
    private FileStream? _stream;
    private long _length;

    private FileLogSink(string path, TextWriter warnings)
    {
        FilePath = path;
        _warnings = warnings;
    }

    public string FilePath { get; }

    /// <summary>Whether lines still reach the file (false after a write failed).</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _stream is not null;
            }
        }
    }

    /// <summary>
    /// Opens the log file in <paramref name="stateDirectory"/> (created if needed) and adds it to
    /// <paramref name="log"/>. Null, after one line to <paramref name="warnings"/>, when the folder is
    /// unknown or cannot be written.
    /// </summary>
    public static FileLogSink? Attach(GameLog log, string? stateDirectory, TextWriter warnings)
    {
        ArgumentNullException.ThrowIfNull(log);
        var sink = Open(stateDirectory, warnings);
        if (sink is not null)
        {
            log.AddSink(sink.Write);
        }

        return sink;
    }

    /// <summary>Opens the log file without attaching it; see <see cref="Attach"/>.</summary>
    public static FileLogSink? Open(string? stateDirectory, TextWriter warnings)
    {
        ArgumentNullException.ThrowIfNull(warnings);
        if (string.IsNullOrEmpty(stateDirectory))
        {
            warnings.WriteLine("Warning: no folder for the log file (HOME is not set); logging to the console only.");
            return null;
        }

        var sink = new FileLogSink(Path.Combine(stateDirectory, FileName), warnings);
        var problem = DataDirectories.TryCreate(stateDirectory) ?? sink.OpenFile();
        if (problem is not null)
        {
            warnings.WriteLine($"Warning: cannot write the log file {sink.FilePath}: {problem}; logging to the console only.");
            return null;
        }

        return sink;
    }

    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            if (_stream is null)
            {
                return;
            }

            try
            {
                if (_length >= RotateBytes)
                {
                    Rotate();
                }

                var bytes = Utf8.GetBytes(line + "\n");
                _stream.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _stream?.Dispose();
                _stream = null;
                _warnings.WriteLine($"Warning: stopped writing the log file {FilePath}: {DataDirectories.OneLine(e.Message)}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private string? OpenFile()
    {
        try
        {
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = _stream.Length;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DataDirectories.OneLine(e.Message);
        }
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(FilePath, FilePath + ".1", overwrite: true);
        var problem = OpenFile();
        if (problem is not null)
        {
            throw new IOException(problem);
        }
    }
}

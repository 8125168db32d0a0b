namespace Eggbloom.Platform;

/// <summary>
/// The game's log: plain lines, kept in memory (the most recent ones, for tests and crash reports)
/// and handed to the sinks the host adds (console, file). Thread-safe: ad events may log from
/// another thread.
/// </summary>
public sealed class GameLog
{
    private const int Kept = 2000;
    private readonly Queue<string> _lines = new();
    private readonly List<Action<string>> _sinks = [];
    private readonly Lock _gate = new();

    /// <summary>Adds a place every later line also goes to (the console, a file).</summary>
    public void AddSink(Action<string> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    /// <summary>Writes one line.</summary>
    public void Write(string line)
    {
        lock (_gate)
        {
            _lines.Enqueue(line);
            if (_lines.Count > Kept)
            {
                _lines.Dequeue();
            }

            foreach (var sink in _sinks)
            {
                sink(line);
            }
        }
    }

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>Whether a line among the kept ones is exactly this.</summary>
    public bool Contains(string line)
    {
        lock (_gate)
        {
            return _lines.Contains(line);
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Eggbloom.Platform;

/// <summary>
/// The preferences store in a SQLite file (WAL, synchronous FULL). Reads come from a copy held in
/// memory, loaded when the file is opened. <see cref="SetInt"/> changes that copy and queues the
/// write; one writer thread commits the queue to the file, so a slow disk or another copy of the
/// game holding the file's lock never holds up a frame.
/// </summary>
/// <remarks>
/// <para>
/// What the writer guarantees: writes reach the file in the order they were made. Everything
/// queued when the writer wakes goes into one transaction, so a write is never committed after a
/// later one, and the file always holds the result of an unbroken run of the writes from the
/// first one on, never a later write without an earlier. In particular every write made during
/// one frame is committed before, or together with, any write of the next frame.
/// <see cref="CommittedWrites"/> counts the writes known to be on disk (the acknowledged ones: a
/// crash after that loses none of them); <see cref="Flush"/> waits for the queue.
/// </para>
/// <para>
/// A write that fails (disk full, read-only file, input/output error) keeps its value in memory
/// and in the queue; the next write, or a flush, tries again. The first failure and the recovery
/// each give one log line naming the file, and <see cref="SaveProblemChanged"/> tells the host so
/// it can show a notice. The game is never stopped for it.
/// </para>
/// <para>
/// The constructor throws <see cref="SqliteException"/> or <see cref="PreferencesFileDamagedException"/>;
/// hosts use <see cref="StorageOpener"/>, which turns those into a result. Every member is safe
/// from any thread; <see cref="SaveProblemChanged"/> and <see cref="WritesCommitted"/> are raised
/// on the writer thread.
/// </para>
/// </remarks>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "preferences.db";

    /// <summary>How long <see cref="Dispose"/> waits for the queue to reach the file.</summary>
    public static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(10);

    // How long one SQLite call waits for another connection's lock before it reports busy.
    // Only the opener and the writer thread ever wait; the writer tries again after it.
    private const int BusyTimeoutMilliseconds = 2_000;

    // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE.
    private const int SqliteDbConfigNoCheckpointOnClose = 1006;

    // A key the game never uses: written and removed again in one transaction by the open check.
    private const string ProbeKey = "\u0001write-check";

    // The frame thread's side: the values and the queue, neither of which the writer ever locks,
    // so a set or a get never waits for the writer thread.
    private readonly ConcurrentDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<KeyValuePair<string, int>> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private int _signalled;
    private readonly GameLog? _log;
    private readonly long _pageLimit;
    private readonly object _gate = new();
    private readonly Thread _writer;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private long _queued;
    private long _committed;
    private long _attemptsStarted;
    private long _attemptsFailed;
    private bool _stopping;
    private bool _busyLogged;
    private volatile bool _disposed;
    private SaveProblem? _problem;

    /// <summary>Opens (or creates) the store at <paramref name="path"/> and checks that the file is sound and ours.</summary>
    public SqlitePreferences(string path, GameLog? log = null)
        : this(path, log, pageLimit: 0)
    {
    }

    /// <summary>As the public constructor; <paramref name="pageLimit"/> above 0 caps the file's size in pages (a disk that fills up).</summary>
    internal SqlitePreferences(string path, GameLog? log, long pageLimit)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        _log = log;
        _pageLimit = pageLimit;
        Open();
        _writer = new Thread(RunWriter) { IsBackground = true, Name = "Preferences writer" };
        _writer.Start();
    }

    /// <summary>The store's file.</summary>
    public string Path { get; }

    /// <summary>Raised on the writer thread when saving starts to fail (the problem) or works again (null).</summary>
    public event Action<SaveProblem?>? SaveProblemChanged;

    /// <summary>
    /// Raised on the writer thread after a commit, with the number of writes now committed (which
    /// <see cref="CommittedWrites"/> shows once the listeners have returned).
    /// </summary>
    public event Action<long>? WritesCommitted;

    /// <summary>Why saving fails at the moment; null while every save works.</summary>
    public SaveProblem? Problem
    {
        get
        {
            lock (_gate)
            {
                return _problem;
            }
        }
    }

    /// <summary>How many <see cref="SetInt"/> calls there have been.</summary>
    public long QueuedWrites
    {
        get
        {
            return Interlocked.Read(ref _queued);
        }
    }

    /// <summary>How many of the first <see cref="QueuedWrites"/> writes are committed to the file.</summary>
    public long CommittedWrites
    {
        get
        {
            lock (_gate)
            {
                return _committed;
            }
        }
    }

    /// <summary>The value of <paramref name="key"/> as last set (0 when never set), from memory.</summary>
    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : 0;
    }

    /// <summary>Changes the value at once for every reader and queues it for the file; never waits for the disk.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values[key] = value;
        Interlocked.Increment(ref _queued);
        _queue.Enqueue(new(key, value));
        Wake();
    }

    /// <summary>
    /// Waits until every write made before the call is committed; true when it is. Gives up early,
    /// false, when an attempt made after the call fails for a reason other than another copy's
    /// lock, or when <paramref name="timeout"/> runs out.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long target, startedBefore, failedBefore;
        lock (_gate)
        {
            target = Interlocked.Read(ref _queued);
            if (_committed >= target)
            {
                return true;
            }

            startedBefore = _attemptsStarted;
            failedBefore = _attemptsFailed;
        }

        Wake();

        // The system's timer ends the wait: the store reads no clock of its own. (Both are
        // disposed after the lock below is left: disposing waits for a running callback, which
        // needs the lock.)
        using var expiry = new CancellationTokenSource(timeout);
        using var wakeOnExpiry = expiry.Token.Register(PulseAll);
        lock (_gate)
        {
            while (_committed < target)
            {
                // A failure of an attempt that began after this call: the retry has been made.
                if (_attemptsFailed > failedBefore && _attemptsStarted > startedBefore)
                {
                    return false;
                }

                if (expiry.IsCancellationRequested || !_writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_gate);
            }

            return true;
        }
    }

    /// <summary>Runs SQLite's full integrity check and the shape check on the file; null when both pass.</summary>
    public string? CheckIntegrity()
    {
        using var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWrite));
        connection.Open();
        PrefsFile.Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
        return PrefsFile.Problem(connection);
    }

    /// <summary>Waits up to <see cref="QuitFlushTimeout"/> for the queue, then closes the file; logs what could not be saved.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        var saved = Flush(QuitFlushTimeout);
        long unsaved;
        lock (_gate)
        {
            _disposed = true;
            _stopping = true;
            unsaved = Interlocked.Read(ref _queued) - _committed;
        }

        Wake();

        if (!saved && unsaved > 0)
        {
            _log?.Write($"Preferences: {unsaved} change(s) could not be saved to {Path} before quitting: {Problem?.Reason ?? "the file stayed busy"}");
        }

        // The writer closes the file itself when it ends; a writer stuck on a lock is left to the process's end.
        _writer.Join(TimeSpan.FromSeconds(1));
    }

    // Opening: check before changing anything (a file that is set aside must be exactly as it was
    // found), load, then make the file ready for writing and check that a write commits.
    private void Open()
    {
        var mode = File.Exists(Path) ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate;
        SqliteConnection connection;
        try
        {
            connection = CheckAndLoad(mode, exclusive: false);
        }
        catch (SqliteException e) when (IsFileAccessFailure(e) && mode == SqliteOpenMode.ReadWrite)
        {
            // Reading a file in WAL mode needs its shared-memory index, which a full disk (or a
            // folder gone read-only) can refuse. Alone with the file, SQLite keeps that index in
            // memory: read it that way, then play on without saving until saving works.
            CheckAndLoad(mode, exclusive: true).Dispose();
            _problem = SaveProblem.From(e, Path);
            LogProblem(_problem);
            return;
        }

        try
        {
            PrepareForWriting(connection);
            CheckWriteCommits();
        }
        catch (SqliteException e) when (!SqliteCodes.IsBusy(e) && !SqliteCodes.IsDamage(e))
        {
            DropConnection();
            _problem = SaveProblem.From(e, Path);
            LogProblem(_problem);
        }
        catch
        {
            DropConnection();
            connection.Dispose();
            throw;
        }
    }

    // Opens, checks and loads; throws PreferencesFileDamagedException for a file that fails the check.
    private SqliteConnection CheckAndLoad(SqliteOpenMode mode, bool exclusive)
    {
        var connection = new SqliteConnection(ConnectionString(mode));
        try
        {
            connection.Open();
            PrefsFile.Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            if (exclusive)
            {
                PrefsFile.Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            }

            // Until the file has passed its check nothing may write to it: closing would otherwise
            // checkpoint the WAL into a damaged file and delete the WAL.
            SetCheckpointOnClose(connection, false);
            var problem = PrefsFile.Problem(connection);
            if (problem is not null)
            {
                throw new PreferencesFileDamagedException(problem);
            }

            _values.Clear();
            var skipped = PrefsFile.Load(connection, _values);
            if (skipped > 0)
            {
                _log?.Write($"Preferences: {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} in {Path} left out; those keys read as absent.");
            }

            SetCheckpointOnClose(connection, true);
            return connection;
        }
        catch (SqliteException e) when (SqliteCodes.IsDamage(e))
        {
            connection.Dispose();
            throw new PreferencesFileDamagedException(DataDirectories.OneLine(e.Message), e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsFileAccessFailure(SqliteException e) =>
        SqliteCodes.Primary(e) is SqliteCodes.IoError or SqliteCodes.Full or SqliteCodes.ReadOnly or SqliteCodes.CantOpen;

    private void CheckWriteCommits()
    {
        using var transaction = _connection!.BeginTransaction(deferred: false);
        Upsert(ProbeKey, 0, transaction);
        using (var delete = _connection.CreateCommand())
        {
            delete.Transaction = transaction;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key";
            delete.Parameters.AddWithValue("$key", ProbeKey);
            delete.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    // Makes the connection the writer's: read-write for real (SQLite quietly opens a file it may
    // not write read-only), WAL, synchronous FULL (not stored in the file), the table.
    private void PrepareForWriting(SqliteConnection connection)
    {
        _connection = connection;
        if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
        {
            throw new SqliteException("SQLite could only open it for reading", SqliteCodes.ReadOnly);
        }

        if (_pageLimit > 0)
        {
            PrefsFile.Execute(connection, $"PRAGMA max_page_count = {_pageLimit}");
        }

        PrefsFile.Execute(connection, "PRAGMA journal_mode = WAL");
        PrefsFile.Execute(connection, "PRAGMA synchronous = FULL");
        PrefsFile.Execute(connection, PrefsFile.CreateSql);
        _upsert = connection.CreateCommand();
        _upsert.CommandText = PrefsFile.UpsertSql;
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$value", SqliteType.Integer);
        _upsert.Prepare();
    }

    private void Upsert(string key, int value, SqliteTransaction transaction)
    {
        _upsert!.Transaction = transaction;
        _upsert.Parameters[0].Value = key;
        _upsert.Parameters[1].Value = value;
        _upsert.ExecuteNonQuery();
    }

    private void DropConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        _connection?.Dispose();
        _connection = null;
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = Path,
        Mode = mode,
        // No pool: closing must release the file, so that a damaged one can be moved aside.
        Pooling = false,
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, SqliteDbConfigNoCheckpointOnClose, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    // Wakes the writer; a wake already pending is enough.
    private void Wake()
    {
        if (Interlocked.CompareExchange(ref _signalled, 1, 0) == 0)
        {
            _signal.Release();
        }
    }

    private void PulseAll()
    {
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
        }
    }

    private void LogProblem(SaveProblem problem) =>
        _log?.Write($"Preferences: cannot save to {Path}: {problem.Reason} ({problem.Detail}). The values are kept in memory and saved again at the next change.");
}

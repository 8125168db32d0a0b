using Microsoft.Data.Sqlite;

namespace Eggbloom.Platform;

// The writer thread: takes everything queued, commits it as one transaction, and on a failure puts
// it back (values written since then win) to be tried again at the next write.
public sealed partial class SqlitePreferences
{
    private void RunWriter()
    {
        try
        {
            while (true)
            {
                Dictionary<string, int> batch;
                long through;
                lock (_gate)
                {
                    while (!_wake && !_stopping)
                    {
                        Monitor.Wait(_gate);
                    }

                    _wake = false;
                    if (_pending.Count == 0)
                    {
                        if (_stopping)
                        {
                            return;
                        }

                        continue;
                    }

                    batch = _pending;
                    _pending = new Dictionary<string, int>(StringComparer.Ordinal);
                    through = _queued;
                    _attemptsStarted++;
                }

                var failure = Commit(batch);
                Finish(batch, through, failure);
                lock (_gate)
                {
                    // Closing: the last wait for the queue is over, so a failure is not tried again.
                    if (_stopping && failure is not null)
                    {
                        return;
                    }
                }
            }
        }
        finally
        {
            DropConnection();
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private SqliteException? Commit(Dictionary<string, int> batch)
    {
        try
        {
            if (_connection is null)
            {
                var connection = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWrite));
                try
                {
                    connection.Open();
                    PrefsFile.Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
                    PrepareForWriting(connection);
                }
                catch
                {
                    DropConnection();
                    connection.Dispose();
                    throw;
                }
            }

            using var transaction = _connection!.BeginTransaction(deferred: false);
            foreach (var (key, value) in batch)
            {
                Upsert(key, value, transaction);
            }

            transaction.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            if (!SqliteCodes.IsBusy(e))
            {
                // Opened again for the next try: a file made writable again, or a new disk, is then seen.
                DropConnection();
            }

            return e;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            DropConnection();
            return new SqliteException(DataDirectories.OneLine(e.Message), SqliteCodes.IoError);
        }
    }

    private void Finish(Dictionary<string, int> batch, long through, SqliteException? failure)
    {
        SaveProblem? changed = null;
        var problemChanged = false;
        var busyStarted = false;
        lock (_gate)
        {
            if (failure is null)
            {
                _committed = through;
                _busyLogged = false;
                if (_problem is not null)
                {
                    _problem = null;
                    problemChanged = true;
                }
            }
            else
            {
                // Back into the queue, under anything written since.
                foreach (var (key, value) in batch)
                {
                    _pending.TryAdd(key, value);
                }

                if (SqliteCodes.IsBusy(failure))
                {
                    // Another copy holds the lock: keep trying (each try waits the busy timeout).
                    _wake = true;
                    busyStarted = !_busyLogged;
                    _busyLogged = true;
                }
                else
                {
                    _attemptsFailed++;
                    var problem = SaveProblem.From(failure, Path);
                    if (_problem?.Kind != problem.Kind)
                    {
                        changed = problem;
                        problemChanged = true;
                    }

                    _problem = problem;
                }
            }

            Monitor.PulseAll(_gate);
        }

        if (busyStarted)
        {
            _log?.Write($"Preferences: {Path} is locked by another program; the game goes on and saves when it is free.");
        }

        if (problemChanged)
        {
            if (changed is not null)
            {
                LogProblem(changed);
            }
            else
            {
                _log?.Write($"Preferences: saving to {Path} works again; every change is saved.");
            }

            Raise(() => SaveProblemChanged?.Invoke(changed));
        }

        if (failure is null)
        {
            Raise(() => WritesCommitted?.Invoke(through));
        }
    }

    // A listener's fault must not end the writer (and with it every later save).
    private void Raise(Action raise)
    {
        try
        {
            raise();
        }
#pragma warning disable CA1031 // the writer thread outlives any listener's fault; it is logged
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log?.Write($"Preferences: a listener failed: {DataDirectories.OneLine(e.Message)}");
        }
    }
}

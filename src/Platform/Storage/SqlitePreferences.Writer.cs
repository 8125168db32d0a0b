using Microsoft.Data.Sqlite;

namespace Eggbloom.Platform;

// The writer thread: takes everything queued, commits it as one transaction, and on a failure keeps
// it (values written since then on top) to try again at the next write.
public sealed partial class SqlitePreferences
{
    private void RunWriter()
    {
        // The writes taken from the queue and not yet committed, and how many calls they stand for.
        var batch = new Dictionary<string, int>(StringComparer.Ordinal);
        long batchWrites = 0;
        var retryAtOnce = false;
        try
        {
            while (true)
            {
                if (!retryAtOnce)
                {
                    _signal.Wait();
                }

                Interlocked.Exchange(ref _signalled, 0);
                while (_queue.TryDequeue(out var write))
                {
                    batch[write.Key] = write.Value;
                    batchWrites++;
                }

                bool stopping;
                lock (_gate)
                {
                    stopping = _stopping;
                    if (batch.Count > 0)
                    {
                        _attemptsStarted++;
                    }
                }

                if (batch.Count == 0)
                {
                    retryAtOnce = false;
                    if (stopping)
                    {
                        return;
                    }

                    continue;
                }

                var failure = Commit(batch);
                Finish(batchWrites, failure);
                if (failure is null)
                {
                    batch.Clear();
                    batchWrites = 0;
                }

                // Another copy's lock: try again at once (each try waits the busy timeout). Any
                // other failure waits for the next write or flush.
                retryAtOnce = failure is not null && SqliteCodes.IsBusy(failure);

                // Closing: the last wait for the queue is over, so a failure is not tried again.
                if (stopping && failure is not null)
                {
                    return;
                }
            }
        }
        finally
        {
            DropConnection();
            PulseAll();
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

    // The listeners are told before the outcome is published to Flush, so that whoever waits for
    // a flush also sees what the listeners did with it.
    private void Finish(long batchWrites, SqliteException? failure)
    {
        SaveProblem? changed = null;
        var problemChanged = false;
        var busyStarted = false;
        long through;
        lock (_gate)
        {
            through = _committed + batchWrites;
            if (failure is null)
            {
                _busyLogged = false;
                if (_problem is not null)
                {
                    _problem = null;
                    problemChanged = true;
                }
            }
            else if (SqliteCodes.IsBusy(failure))
            {
                busyStarted = !_busyLogged;
                _busyLogged = true;
            }
            else
            {
                var problem = SaveProblem.From(failure, Path);
                if (_problem?.Kind != problem.Kind)
                {
                    changed = problem;
                    problemChanged = true;
                }

                _problem = problem;
            }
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

        lock (_gate)
        {
            if (failure is null)
            {
                _committed = through;
            }
            else if (!SqliteCodes.IsBusy(failure))
            {
                _attemptsFailed++;
            }

            Monitor.PulseAll(_gate);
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

using Eggbloom.Platform;
using Microsoft.Data.Sqlite;

namespace Eggbloom.Tests.Storage;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.Sub(SqlitePreferences.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_key_never_written_reads_zero()
    {
        using var store = new SqlitePreferences(DbPath);

        Assert.Equal(0, store.GetInt("GDPR"));
        Assert.Equal(0, store.GetInt(PrefKeys.Indexed("NormalToys", 10)));
    }

    [Fact]
    public void Values_survive_closing_and_reopening_the_file()
    {
        using (var store = new SqlitePreferences(DbPath))
        {
            store.SetInt("GDPR", 1);
            store.SetInt("BestScore", 42);
            store.SetInt("Score", -7);
            store.SetInt("Score", 9);
            store.SetInt("Sound", int.MaxValue);
        }

        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(1, reopened.GetInt("GDPR"));
        Assert.Equal(42, reopened.GetInt("BestScore"));
        Assert.Equal(9, reopened.GetInt("Score"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Sound"));
        Assert.Equal(0, reopened.GetInt("Rating"));
    }

    [Fact]
    public void A_write_reads_back_at_once_and_is_in_the_file_once_flushed()
    {
        using var store = new SqlitePreferences(DbPath);
        store.SetInt("Rating", 1);
        Assert.Equal(1, store.GetInt("Rating"));

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the write should be saved");
        Assert.Equal(store.QueuedWrites, store.CommittedWrites);

        // A second connection of its own, while the store is still open, sees the committed row.
        Assert.Equal(1L, ReadRaw("SELECT value FROM prefs WHERE key = 'Rating'"));
    }

    [Fact]
    public void After_every_commit_the_file_holds_exactly_the_writes_made_up_to_it()
    {
        // The writer's promise: writes reach the file in the order made, so what the file holds
        // after each commit is the result of the first N writes, N being the count it reports. The
        // check runs inside the commit notice, before the writer can commit anything more.
        using var store = new SqlitePreferences(DbPath);
        var problems = new List<string>();
        var commits = 0;
        store.WritesCommitted += through =>
        {
            commits++;
            var held = HeldPrefix();
            if (held != through)
            {
                problems.Add($"after commit {through} the file held the first {held} writes");
            }
        };

        // Frames of a few writes each, over the same keys again and again.
        for (var write = 1L; write <= 3000; write++)
        {
            store.SetInt(StoreProbe.CrashCheck.KeyOf(write), (int)write);
            if (write % 4 == 0)
            {
                Thread.Yield();
            }
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(20)), "the writes should be saved");
        Assert.Empty(problems);
        Assert.InRange(commits, 1, 3000);
        Assert.Equal(3000L, HeldPrefix());
    }

    [Fact]
    public void A_write_lock_held_by_another_connection_does_not_hold_up_set_and_the_write_follows_later()
    {
        using var store = new SqlitePreferences(DbPath);
        store.SetInt("Score", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        using (var other = Open())
        using (var transaction = other.BeginTransaction(deferred: false))
        {
            // While the other program holds the lock, a set returns with the value in place and
            // the write still queued: it did not wait for the lock.
            store.SetInt("Score", 2);
            store.SetInt("BestScore", 2);
            Assert.Equal(2, store.GetInt("Score"));
            Assert.True(store.CommittedWrites < store.QueuedWrites, "the writes cannot be saved while the lock is held");
            transaction.Commit();
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the writes should be saved once the lock is free");
        Assert.Equal(2L, ReadRaw("SELECT value FROM prefs WHERE key = 'BestScore'"));
        Assert.Null(store.Problem);
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log()
    {
        using (var store = new SqlitePreferences(DbPath))
        {
            store.SetInt("GDPR", 1);
        }

        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData("NormalToys", 10, "NormalToys10")]
    [InlineData("Coloring", 27, "Coloring27")]
    [InlineData("DragonToys", 0, "DragonToys0")]
    public void Indexed_keys_are_the_prefix_followed_by_the_decimal_index(string prefix, int index, string key)
    {
        Assert.Equal(key, PrefKeys.Indexed(prefix, index));
        using (var store = new SqlitePreferences(DbPath))
        {
            store.SetInt(PrefKeys.Indexed(prefix, index), 3);
        }

        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(3, reopened.GetInt(key));
    }

    [Fact]
    public async Task Two_stores_on_one_file_writing_at_once_lose_no_committed_value()
    {
        // Stands in for two copies of the game on one data folder: each store has its own
        // connection and no pool, so the two meet only through the file's locks and the WAL, as two
        // processes would; the threads make their writes overlap.
        const int OwnKeys = 300;
        const int SharedKeys = 50;
        using var start = new Barrier(2);
        void Writer(string name, int seed)
        {
            start.SignalAndWait();
            using var store = new SqlitePreferences(DbPath);
            for (var i = 0; i < OwnKeys; i++)
            {
                store.SetInt(PrefKeys.Indexed(name, i), seed + i);
                store.SetInt(PrefKeys.Indexed("Shared", i % SharedKeys), seed);
            }
        }

        var a = Task.Factory.StartNew(() => Writer("A", 1_000), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Writer("B", 2_000), TaskCreationOptions.LongRunning);
        await Task.WhenAll(a, b);

        using var reopened = new SqlitePreferences(DbPath);
        Assert.Null(reopened.CheckIntegrity());
        for (var i = 0; i < OwnKeys; i++)
        {
            Assert.Equal(1_000 + i, reopened.GetInt(PrefKeys.Indexed("A", i)));
            Assert.Equal(2_000 + i, reopened.GetInt(PrefKeys.Indexed("B", i)));
        }

        for (var i = 0; i < SharedKeys; i++)
        {
            Assert.Contains(reopened.GetInt(PrefKeys.Indexed("Shared", i)), new[] { 1_000, 2_000 });
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        return connection;
    }

    private object? ReadRaw(string sql)
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    // How many of the crash writer's writes the file holds as an unbroken prefix (-1: none).
    private long HeldPrefix()
    {
        var copy = new MemoryPreferences();
        using (var connection = Open())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, value FROM prefs";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                copy.SetInt(reader.GetString(0), reader.GetInt32(1));
            }
        }

        var held = StoreProbe.CrashCheck.PrefixHeld(copy, out var mismatch);
        Assert.True(held >= 0, mismatch);
        return held;
    }
}

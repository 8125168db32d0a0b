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
    public void A_write_is_in_the_file_before_set_returns()
    {
        using var store = new SqlitePreferences(DbPath);
        store.SetInt("Rating", 1);

        // A second connection of its own, while the store is still open, sees the committed row.
        using var reader = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'Rating'";
        Assert.Equal(1L, command.ExecuteScalar());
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
}

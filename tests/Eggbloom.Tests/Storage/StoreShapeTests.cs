/*
 * Checks where the line runs between a SQLite file that is refused as a preferences store and one
 * that is accepted with flaws. MakeFile runs raw SQL over its own connection, bypassing
 * SqlitePreferences, so it can produce schemas and rows the store class would not be asked to
 * write. A wrong schema must get the whole file set aside untouched, while bad rows in the right
 * schema cost only those rows.
 */
using Eggbloom.Platform;
using Microsoft.Data.Sqlite;

namespace Eggbloom.Tests.Storage;

/// <summary>Files that are sound SQLite but not, or not quite, what the game writes.</summary>
public sealed class StoreShapeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();

    private string DataDir => _folder.Sub("data");

    private string DbPath => Path.Combine(DataDir, SqlitePreferences.FileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Pairs a label, used in the failure message, with the script that builds the file. In the
    /// rows with an extra table or a trigger, prefs itself has the accepted columns, so the
    /// additional object alone must get the file refused.
    /// </summary>
    public static TheoryData<string, string> ForeignShapes => new()
    {
        { "a view", "CREATE TABLE t(key TEXT, value INTEGER); INSERT INTO t VALUES('GDPR', 1); CREATE VIEW prefs AS SELECT key, value FROM t" },
        { "no primary key", "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES('GDPR', 1), ('GDPR', 2)" },
        { "an extra column", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER, note TEXT); INSERT INTO prefs VALUES('GDPR', 1, 'x')" },
        { "other column names", "CREATE TABLE prefs(name TEXT PRIMARY KEY, value INTEGER); INSERT INTO prefs VALUES('GDPR', 1)" },
        { "an integer key", "CREATE TABLE prefs(key INTEGER PRIMARY KEY, value INTEGER); INSERT INTO prefs VALUES(7, 1)" },
        { "another table beside it", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER); CREATE TABLE extra(x); INSERT INTO extra VALUES(1)" },
        { "a trigger", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER); CREATE TRIGGER no BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END" },
        { "only some other table", "CREATE TABLE settings(k TEXT, v INTEGER); INSERT INTO settings VALUES('GDPR', 1)" },
    };

    [Theory]
    [MemberData(nameof(ForeignShapes))]
    public void A_file_not_ours_in_shape_is_set_aside_unchanged_and_the_game_starts_fresh(string shape, string sql)
    {
        var original = MakeFile(sql);

        var result = StorageOpener.OpenIn(DataDir, _log);

        using var store = result.Store;
        Assert.True(result.IsOpen, $"{shape}: {result.Error}");
        Assert.Equal(DbPath + ".damaged-1", result.MovedAsideTo);
        // Byte for byte: nothing, not even the switch to a write-ahead log, touched it first.
        Assert.Equal(original, File.ReadAllBytes(DbPath + ".damaged-1"));
        Assert.False(File.Exists(DbPath + ".damaged-1-wal"), "the check wrote a journal for the foreign file");
        Assert.Single(_log.Lines, l => l.StartsWith($"Preferences file {DbPath} is damaged (not a preferences file", StringComparison.Ordinal));
        // Several scripts store GDPR as 1, so reading 0 shows that the fresh store took nothing
        // from them.
        Assert.Equal(0, store!.GetInt("GDPR"));
        store.SetInt("GDPR", 1);
        // Flush has to report the write as saved within the limit. With the trigger shape, an
        // insert into the old table would have been aborted.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(store.CheckIntegrity());
    }

    /// <summary>
    /// Of the nine rows, six are unreadable: two NULL keys, a NULL value, a text value, a
    /// fractional value and a blob key. SQLite's INTEGER affinity leaves 'lots' and 2.5 as they
    /// are, because neither converts to an integer without loss.
    /// </summary>
    [Fact]
    public void Entries_without_a_text_key_or_an_integer_value_read_as_absent_and_the_rest_as_stored()
    {
        // An older, looser table (a rowid table lets a NULL into its primary key) with hand-edited rows.
        MakeFile("""
            CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER);
            INSERT INTO prefs VALUES('GDPR', 1), ('NormalToys3', 1), (NULL, 5), (NULL, 6), ('Sound', NULL),
                ('Score', 'lots'), ('BestScore', 2.5), (x'4b', 1), ('Coloring27', 99999999999);
            """);

        var result = StorageOpener.OpenIn(DataDir, _log);

        Assert.True(result.IsOpen, result.Error);
        Assert.Null(result.MovedAsideTo);
        using (var store = result.Store!)
        {
            Assert.Equal(1, store.GetInt("GDPR"));
            Assert.Equal(1, store.GetInt("NormalToys3"));
            // 99999999999 is an integer, only too large for an int, so it is capped at 2147483647
            // and not counted as unreadable.
            Assert.Equal(int.MaxValue, store.GetInt("Coloring27"));
            // "K" is the text form of the blob key x'4b'; it reads 0 because a blob is not matched
            // as text.
            Assert.All(new[] { "Sound", "Score", "BestScore", "K" }, key => Assert.Equal(0, store.GetInt(key)));
            Assert.Contains(_log.Lines, l => l == $"Preferences: 6 unreadable entries in {DbPath} left out; those keys read as absent.");

            // A key whose stored value was unreadable takes a new one as usual.
            store.SetInt("Sound", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        }

        // The first store is closed by now, so these values come from disk: the NULL under Sound
        // was replaced, and its neighbour GDPR survived.
        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal(1, reopened.GetInt("Sound"));
        Assert.Equal(1, reopened.GetInt("GDPR"));
    }

    private byte[] MakeFile(string sql)
    {
        Directory.CreateDirectory(DataDir);
        // Without pooling, disposing the connection really closes the file, so its bytes are final
        // when read below and no idle handle stays on it.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }

        // A new SQLite file uses a rollback journal by default. Starting without a -wal file lets
        // the caller blame any later one on the opener's check.
        Assert.False(File.Exists(DbPath + "-wal"));
        return File.ReadAllBytes(DbPath);
    }
}

/*
 * Runs StorageOpener against real files in a temporary folder and checks what it returns, what it
 * leaves on disk and what it logs. The cases cover a missing folder, a folder that cannot be
 * created, a damaged database that must make way for an empty one, and a sound database that must
 * be left alone. MakeDamagedFile builds broken inputs, two of them by spoiling the output of
 * WriteSoundFile, with noise from SeededBytes. The stores are disposed inside the test methods,
 * before the class's own Dispose deletes the folder under them.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

public sealed class StorageOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so folder and log start empty every time;
    /// the checks on the number of log lines and on the .damaged-1 suffix rely on that.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();

    /// <summary>
    /// Sub only joins paths, so this folder does not exist until a test or the opener creates it.
    /// </summary>
    private string DataDir => _folder.Sub("data");

    private string DbPath => Path.Combine(DataDir, SqlitePreferences.FileName);

    public void Dispose() => _folder.Dispose();

    public enum Damage
    {
        Garbage,
        ShortText,
        Truncated,
        ScrambledPages,
    }

    [Fact]
    public void Opening_creates_the_data_folder_and_a_store_on_defaults()
    {
        // Two levels are missing here, "data" and "deeper", so creating just the last one would
        // not be enough.
        var result = StorageOpener.OpenIn(_folder.Sub("data", "deeper"), _log);

        using var store = result.Store;
        Assert.True(result.IsOpen);
        Assert.Null(result.Error);
        Assert.Null(result.MovedAsideTo);
        Assert.True(File.Exists(_folder.Sub("data", "deeper", SqlitePreferences.FileName)));
        Assert.Equal(0, store!.GetInt("GDPR"));
    }

    [Fact]
    public void The_command_line_folder_is_the_one_opened()
    {
        // The lookup answers null to whatever it is asked, which leaves DataDir as the one
        // possible source of a folder.
        var result = StorageOpener.Open(DataDir, _log, _ => null);

        using var store = result.Store;
        Assert.True(result.IsOpen);
        Assert.Equal(DbPath, store!.Path);
    }

    [Fact]
    public void Without_any_folder_to_use_the_error_says_how_to_give_one()
    {
        var result = StorageOpener.Open(null, _log, _ => null);

        Assert.False(result.IsOpen);
        Assert.Contains("--data-dir", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("is-a-file")]
    public void A_data_folder_that_cannot_be_created_gives_one_error_line(string layout)
    {
        // A regular file where a folder must be: creation fails even for root, unlike a chmod.
        var blocker = _folder.Sub("blocker");
        File.WriteAllText(blocker, "not a folder");
        // The two layouts fail at different places: in one the parent of the wanted folder is a
        // file, in the other the wanted path itself is.
        var directory = layout == "under-a-file" ? Path.Combine(blocker, "eggbloom") : blocker;

        var result = StorageOpener.OpenIn(directory, _log);

        Assert.False(result.IsOpen);
        Assert.Null(result.Store);
        Assert.StartsWith($"Cannot create the data folder {directory}: ", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Error!);
        // The failed attempt must not have deleted or overwritten the file that stood in the way.
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.ShortText)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ScrambledPages)]
    public void A_damaged_file_is_moved_aside_kept_whole_and_the_game_starts_on_defaults(Damage damage)
    {
        var original = MakeDamagedFile(damage);

        var result = StorageOpener.OpenIn(DataDir, _log);

        using var store = result.Store;
        Assert.True(result.IsOpen, result.Error);
        // Nothing was set aside before in this fresh folder, so numbering starts at 1.
        var moved = DbPath + ".damaged-1";
        Assert.Equal(moved, result.MovedAsideTo);
        Assert.Equal(original, File.ReadAllBytes(moved));
        Assert.Single(_log.Lines, l => l.StartsWith($"Preferences file {DbPath} is damaged", StringComparison.Ordinal)
            && l.Contains($"Moved it to {moved};", StringComparison.Ordinal));
        // An absent key reads as 0, so this shows that nothing was carried over from the damaged
        // file.
        Assert.Equal(0, store!.GetInt("BestScore"));
        Assert.Null(store.CheckIntegrity());
        store.SetInt("BestScore", 5);
        Assert.Equal(5, store.GetInt("BestScore"));
    }

    [Fact]
    public void An_earlier_damaged_copy_is_never_replaced()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(DbPath + ".damaged-1", "first");
        // Only the journal of number 2 exists, without its main file. That must still count as
        // taken: 1 and 2 are skipped and the new copy becomes .damaged-3, or it would be paired
        // with a foreign journal.
        File.WriteAllText(DbPath + ".damaged-2-wal", "journal of a second");
        File.WriteAllText(DbPath, "this is not a database, but it is long enough to have a header of sorts....................................");

        var result = StorageOpener.OpenIn(DataDir, _log);

        result.Store?.Dispose();
        Assert.Equal(DbPath + ".damaged-3", result.MovedAsideTo);
        Assert.Equal("first", File.ReadAllText(DbPath + ".damaged-1"));
        Assert.Equal("journal of a second", File.ReadAllText(DbPath + ".damaged-2-wal"));
        Assert.StartsWith("this is not a database", File.ReadAllText(DbPath + ".damaged-3"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_file_keeps_its_write_ahead_log_unapplied_beside_it()
    {
        // A real WAL with committed frames never copied into the main file, whose other pages are noise.
        var stash = _folder.Sub("stash");
        Directory.CreateDirectory(stash);
        WriteSoundFile();
        using (var store = new SqlitePreferences(DbPath))
        {
            store.SetInt("NormalToys0", 1);

            // Both files are copied while the store is open, because SQLite folds the write-ahead
            // log into the main file and removes it when the last connection closes.
            File.Copy(DbPath, Path.Combine(stash, "db"));
            File.Copy(DbPath + "-wal", Path.Combine(stash, "wal"));
        }

        var damaged = File.ReadAllBytes(Path.Combine(stash, "db"));
        // Noise starts at byte 100, right behind the SQLite database header. The file is still
        // recognised as a database, but the content of its first page is already ruined.
        Array.Copy(SeededBytes(damaged.Length - 100, 4), 0, damaged, 100, damaged.Length - 100);
        var wal = File.ReadAllBytes(Path.Combine(stash, "wal"));
        // A WAL file opens with a 32-byte header, so only a longer one can contain frames.
        Assert.True(wal.Length > 32, "the WAL should hold committed frames");
        // The pair is put back only after the store above has closed; closing it later would
        // change or remove these files.
        File.WriteAllBytes(DbPath, damaged);
        File.WriteAllBytes(DbPath + "-wal", wal);

        var result = StorageOpener.OpenIn(DataDir, _log);

        using var opened = result.Store;
        Assert.True(result.IsOpen, result.Error);
        // Equal bytes in both files prove that no frame was copied from the log into the main file
        // before the move.
        Assert.Equal(damaged, File.ReadAllBytes(DbPath + ".damaged-1"));
        Assert.Equal(wal, File.ReadAllBytes(DbPath + ".damaged-1-wal"));
        Assert.Equal(0, opened!.GetInt("NormalToys0"));
    }

    [Fact]
    public void A_sound_file_is_opened_as_it_is()
    {
        var first = StorageOpener.OpenIn(DataDir, _log);
        first.Store!.SetInt("NormalToys3", 1);
        // Closing before the second opening makes that one read the value from disk.
        first.Store.Dispose();

        var second = StorageOpener.OpenIn(DataDir, _log);

        using var store = second.Store;
        Assert.Null(second.MovedAsideTo);
        Assert.Equal(1, store!.GetInt("NormalToys3"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.damaged-*"));
        // The log is shared by both openings, so neither the creation nor the reopening may write
        // a line.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Leaves one kind of broken database at DbPath and returns its exact bytes, read back before
    /// the opener runs, for comparison with the copy set aside.
    /// </summary>
    private byte[] MakeDamagedFile(Damage damage)
    {
        Directory.CreateDirectory(DataDir);
        switch (damage)
        {
            case Damage.Garbage:
                File.WriteAllBytes(DbPath, SeededBytes(16384, 1));
                break;
            case Damage.ShortText:
                // These 10 bytes are far fewer than the 100 of a SQLite header.
                File.WriteAllText(DbPath, "{\"GDPR\":1}");
                break;
            case Damage.Truncated:
            {
                var whole = WriteSoundFile();
                // WriteSoundFile guarantees more than 16384 bytes, so the half that stays is at
                // least 8192: the header and first pages survive while later pages are missing.
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            }

            case Damage.ScrambledPages:
            {
                // The header is intact (SQLite opens it), the b-tree pages after the first are noise.
                var whole = WriteSoundFile();
                var noise = SeededBytes(whole.Length, 2);
                // Source and target use the same offset, leaving the first 4096 bytes alone. A
                // file of 20480 bytes would get 16384 bytes of noise.
                Array.Copy(noise, 4096, whole, 4096, whole.Length - 4096);
                File.WriteAllBytes(DbPath, whole);
                break;
            }
        }

        return File.ReadAllBytes(DbPath);
    }

    /// <summary>
    /// Fills a store with 2000 keys, closes it and returns the file's bytes. The file also stays at
    /// DbPath, where callers overwrite it.
    /// </summary>
    private byte[] WriteSoundFile()
    {
        Directory.CreateDirectory(DataDir);
        // The block must end before the file is read, since rows may sit in the write-ahead log
        // until the store closes.
        using (var store = new SqlitePreferences(DbPath))
        {
            for (var i = 0; i < 2000; i++)
            {
                store.SetInt(PrefKeys.Indexed("Coloring", i), i);
            }
        }

        var bytes = File.ReadAllBytes(DbPath);
        Assert.True(bytes.Length > 4 * 4096, "the sound file should span several pages");
        return bytes;
    }

    /// <summary>
    /// A fixed seed gives the same noise in every run, so a failure can be repeated.
    /// </summary>
    private static byte[] SeededBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}

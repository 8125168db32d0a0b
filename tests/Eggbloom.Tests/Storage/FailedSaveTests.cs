/*
 * Drives the SQLite preference store through three failures to write, a read-only file, a full
 * disk and a blocked WAL index, and checks what the game, the log and the file hold during and
 * after each. Each test closes a first store so that a good file exists, brings on the failure,
 * writes through a second store and then reopens the file to see what reached it. Flush returning
 * false marks values held only in memory; two of the tests then lift the obstacle and make one
 * more write, after which Flush returns true. SetWritable and the _locked flag let Dispose give
 * write access back before the temporary folder is removed.
 */
using System.Diagnostics;
using Eggbloom.Platform;
using Eggbloom.StoreProbe;

namespace Eggbloom.Tests.Storage;

/// <summary>Saves that cannot be made: the game plays on, keeps the values and says so once.</summary>
public sealed class FailedSaveTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();
    /// <summary>
    /// Follows the last SetWritable call that worked, so a test that fails while the file is
    /// read-only still tells Dispose what to undo.
    /// </summary>
    private bool _locked;

    private string DataDir => _folder.Sub("data");

    private string DbPath => Path.Combine(DataDir, SqlitePreferences.FileName);

    public void Dispose()
    {
        // An immutable file cannot be deleted even by root, so write access has to come back
        // before the folder is removed.
        if (_locked)
        {
            SetWritable(DbPath, true);
        }

        _folder.Dispose();
    }

    [Fact]
    public void A_read_only_save_file_is_read_kept_in_memory_reported_and_saved_again_once_writable()
    {
        Directory.CreateDirectory(DataDir);
        using (var first = new SqlitePreferences(DbPath))
        {
            first.SetInt("GDPR", 1);
            first.SetInt("NormalToys0", 1);
        }

        // Taken away between the two stores, so the opener meets a file that is already read-only
        // but holds both rows.
        SetWritable(DbPath, false);

        var result = StorageOpener.OpenIn(DataDir, _log);

        Assert.True(result.IsOpen, result.Error);
        Assert.Null(result.MovedAsideTo);
        var reports = new List<SaveProblem?>();
        using (var store = result.Store!)
        {
            store.SaveProblemChanged += reports.Add;
            var host = new HeadlessHost([new SceneBuilder("Play", _ => [])], new HeadlessOptions { Preferences = store });
            // The store has its problem before the notice is installed, so the toast below shows
            // that an existing problem is picked up, not only a change.
            SaveNotice.Install(host.Engine, store);
            host.Start();
            host.Step();
            var toast = host.Require(SaveNoticeToast.RootName).Get<SaveNoticeToast>()!;
            Assert.True(toast.Showing, "the grown-up should be told at the start");
            Assert.Equal(SaveProblemKind.ReadOnly, store.Problem?.Kind);
            Assert.Equal("Your progress can't be saved: the save file is read-only", store.Problem!.Notice);
            Assert.Contains(_log.Lines, l => l.StartsWith($"Preferences: cannot save to {DbPath}: the file is read-only (", StringComparison.Ordinal));
            Assert.Equal(1, store.GetInt("NormalToys0"));

            // Play goes on: the value is there for the game, only not in the file.
            store.SetInt("NormalToys1", 1);
            Assert.Equal(1, store.GetInt("NormalToys1"));
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)), "a read-only file cannot take the write");
            Assert.Equal(SaveProblemKind.ReadOnly, store.Problem?.Kind);

            // Made writable again: the next write saves what was kept as well.
            SetWritable(DbPath, true);
            store.SetInt("NormalToys2", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the kept values should be saved once the file is writable");
            Assert.Null(store.Problem);
            // Only the recovery is in the list: the problem was there before the handler was
            // attached, and the failed Flush kept it without raising the event again.
            Assert.Equal([null], reports);
            host.Step();
            Assert.False(toast.Showing);
            Assert.Contains(_log.Lines, l => l == $"Preferences: saving to {DbPath} works again; every change is saved.");
        }

        using var reopened = new SqlitePreferences(DbPath);
        // A key with no row reads 0, so four ones show that the old values, the one kept while
        // read-only and the one written afterwards all reached the file.
        Assert.Equal([1, 1, 1, 1], new[] { "GDPR", "NormalToys0", "NormalToys1", "NormalToys2" }.Select(reopened.GetInt));
    }

    [Fact]
    public void A_full_disk_keeps_every_value_in_memory_says_so_once_and_leaves_a_sound_file()
    {
        Directory.CreateDirectory(DataDir);
        using (var first = new SqlitePreferences(DbPath))
        {
            first.SetInt("GDPR", 1);
        }

        // The file's size in pages of 4096 bytes. The small disk gets two more than that, room to
        // open but not for the 2000 rows below: a file of 12288 bytes counts as 3 pages, and 5 is
        // passed on.
        var pages = new FileInfo(DbPath).Length / 4096;
        var reports = new List<SaveProblem?>();
        using (var store = Inside.StoreOnSmallDisk(DbPath, _log, pages + 2))
        {
            store.SaveProblemChanged += reports.Add;
            Assert.Null(store.Problem);
            for (var i = 0; i < 2000; i++)
            {
                // Keys run from Coloring1000 to Coloring2999 with the loop index as value, which
                // is why Coloring2999 must read 1999 later.
                store.SetInt(PrefKeys.Indexed("Coloring", 1000 + i), i);
            }

            Assert.False(store.Flush(TimeSpan.FromSeconds(10)), "the writes cannot all fit");
            Assert.Equal(SaveProblemKind.DiskFull, store.Problem?.Kind);
            Assert.Equal("Your progress can't be saved: the disk is full", store.Problem!.Notice);
            // The handler was attached while Problem was still null, so the change to DiskFull
            // does arrive here, once for all the writes that failed.
            Assert.Equal(SaveProblemKind.DiskFull, Assert.Single(reports)?.Kind);
            Assert.Single(_log.Lines, l => l.StartsWith($"Preferences: cannot save to {DbPath}: the disk is full (", StringComparison.Ordinal));
            Assert.Equal(1999, store.GetInt("Coloring2999"));

            // A later write fails the same way: no second line, no second notice.
            store.SetInt("Score", 3);
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)));
            Assert.Single(reports);
            Assert.Equal(3, store.GetInt("Score"));
        }

        // Looked for after the using block, because the store reports what it could not save as it
        // closes.
        Assert.Contains(_log.Lines, l => l.StartsWith("Preferences: ", StringComparison.Ordinal)
            && l.EndsWith($"could not be saved to {DbPath} before quitting: the disk is full", StringComparison.Ordinal));
        using var reopened = new SqlitePreferences(DbPath);
        // CheckIntegrity gives null when it finds nothing wrong; the row saved before the disk
        // filled up must also have survived.
        Assert.Null(reopened.CheckIntegrity());
        Assert.Equal(1, reopened.GetInt("GDPR"));
    }

    [Fact]
    public void A_save_file_whose_journal_index_cannot_be_opened_is_read_and_saved_once_it_can()
    {
        // An input/output failure of SQLite's own: a folder stands where its WAL index goes.
        Directory.CreateDirectory(DataDir);
        using (var first = new SqlitePreferences(DbPath))
        {
            first.SetInt("NormalToys4", 1);
        }

        // Made only after the first store has closed: SQLite removes its own -shm file when the
        // last connection closes cleanly, and until then the name may be taken.
        Directory.CreateDirectory(DbPath + "-shm");

        var result = StorageOpener.OpenIn(DataDir, _log);

        Assert.True(result.IsOpen, result.Error);
        Assert.Null(result.MovedAsideTo);
        using (var store = result.Store!)
        {
            Assert.Equal(1, store.GetInt("NormalToys4"));
            Assert.NotNull(store.Problem);
            Assert.Contains(_log.Lines, l => l.StartsWith($"Preferences: cannot save to {DbPath}: ", StringComparison.Ordinal));
            store.SetInt("NormalToys5", 1);
            Assert.False(store.Flush(TimeSpan.FromSeconds(10)));

            // Delete without the recursive flag works only on an empty folder, so this would also
            // fail if something had been put inside.
            Directory.Delete(DbPath + "-shm");
            store.SetInt("Sound", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)), "the kept values should be saved once the index can be made");
            Assert.Null(store.Problem);
        }

        using var reopened = new SqlitePreferences(DbPath);
        Assert.Equal([1, 1, 1], new[] { "NormalToys4", "NormalToys5", "Sound" }.Select(reopened.GetInt));
    }

    // Root writes any file whatever its mode bits; an immutable file stops root too.
    private void SetWritable(string path, bool writable)
    {
        if (Environment.UserName == "root")
        {
            Run("chattr", writable ? "-i" : "+i", path);
        }
        else if (!OperatingSystem.IsWindows())
        {
            // Only the owner's bits are set, so group and others have no access in either state.
            File.SetUnixFileMode(path, writable ? UnixFileMode.UserRead | UnixFileMode.UserWrite : UnixFileMode.UserRead);
        }

        _locked = !writable;
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        // Read to the end before waiting, since a child that fills the error pipe would block and
        // never exit.
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), $"{program} did not finish");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error}");
    }
}

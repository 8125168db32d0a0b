/*
 * Checks how StorageOpener.OpenIn treats the lock around opening, by waiting for it or giving up
 * after lockWait, and how it clears up journal files whose database is gone. Inside.HoldOpenLock
 * plays the other copy: it takes the lock in this process and frees it on Dispose. The last test
 * needs no second copy, as it builds the remains of an interrupted move by hand.
 */
using Eggbloom.Platform;
using Eggbloom.StoreProbe;

namespace Eggbloom.Tests.Storage;

/// <summary>The lock copies of the game take turns on while they check, set aside and create the store.</summary>
public sealed class OpenLockTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();

    private string DataDir => _folder.Sub("data");

    private string DbPath => Path.Combine(DataDir, SqlitePreferences.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_copy_that_finds_the_store_being_opened_waits_for_it_and_then_opens_it()
    {
        Directory.CreateDirectory(DataDir);
        var held = Inside.HoldOpenLock(DataDir);
        Assert.NotNull(held);

        // OpenIn blocks while the lock is held, so it runs on another thread and leaves this one
        // to free the lock.
        var opening = Task.Run(() => StorageOpener.OpenIn(DataDir, _log));
        var first = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromMilliseconds(300)));
        Assert.True(first != opening, "the second copy should wait while the lock is held");
        held.Dispose();

        var second = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(second == opening, "the second copy should open once the lock is free");
        var result = await opening;
        using var store = result.Store;
        Assert.True(result.IsOpen, result.Error);
    }

    [Fact]
    public void A_copy_that_finds_the_store_busy_too_long_says_plainly_that_the_game_is_already_running()
    {
        Directory.CreateDirectory(DataDir);
        using var held = Inside.HoldOpenLock(DataDir);

        var result = StorageOpener.OpenIn(DataDir, _log, lockWait: TimeSpan.FromMilliseconds(200));

        Assert.False(result.IsOpen);
        Assert.Equal($"The game is already running: another copy is using {DbPath}. Close it and try again.", result.Error);
        Assert.False(File.Exists(DbPath), "a copy that did not get the lock must not touch the store");
    }

    [Fact]
    public void Journal_files_left_without_their_file_by_a_cut_short_move_join_it_and_are_not_replayed()
    {
        // A move cut short after the main file: a real write-ahead log with a committed value is left behind.
        Directory.CreateDirectory(DataDir);
        byte[] wal;
        using (var store = new SqlitePreferences(DbPath))
        {
            store.SetInt("GDPR", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            store.SetInt("NormalToys0", 1);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            // Stands for the main file already moved. The journal must join this number and not
            // start a .damaged-2.
            File.Copy(DbPath, DbPath + ".damaged-1");
            // Read while the store is open, because SQLite deletes the log when the last
            // connection closes cleanly; it is written back below for the same reason.
            wal = File.ReadAllBytes(DbPath + "-wal");
            // A write-ahead log begins with a 32-byte header, so anything longer holds frames.
            Assert.True(wal.Length > 32, "the WAL should hold committed frames");
        }

        File.Delete(DbPath);
        File.WriteAllBytes(DbPath + "-wal", wal);

        var result = StorageOpener.OpenIn(DataDir, _log);

        using var opened = result.Store;
        Assert.True(result.IsOpen, result.Error);
        Assert.Equal(wal, File.ReadAllBytes(DbPath + ".damaged-1-wal"));
        // Replayed into the new store, the old log would make this read 1.
        Assert.Equal(0, opened!.GetInt("NormalToys0"));
        Assert.Contains(_log.Lines, l => l == $"Preferences: journal files of {DbPath} without their file were moved to {DbPath}.damaged-1.");
    }
}

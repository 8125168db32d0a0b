/*
 * Drives several probe processes against one folder to show that opening a damaged store and
 * rotating a log both hold up when copies race. The store test sends commands to long-lived
 * "serve" probes, reads one reply from each, then inspects the folder and the saved values itself.
 * The log test lets two "log" probes run to their end and checks the combined text of the rotated
 * and the current file.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

/// <summary>
/// Copies of the game in processes of their own on one data folder, as a double-click starts them.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Whether the copies collide depends on timing, so each count of copies is tried many times.
    /// </summary>
    [Theory]
    [InlineData(2, 50)]
    [InlineData(4, 30)]
    public void Copies_started_together_on_a_damaged_store_all_start_and_lose_no_saved_write(int copies, int trials)
    {
        const int Writes = 25;
        // The processes are started once and reused for every trial, so start-up time does not
        // spread out the openings that should coincide.
        var probes = Enumerable.Range(0, copies).Select(_ => ProbeProcess.Start("serve")).ToList();
        // Faults are gathered instead of asserted at once, so the final message shows how many
        // trials went wrong and in what way.
        var faults = new List<string>();
        try
        {
            for (var trial = 0; trial < trials; trial++)
            {
                var dir = _folder.Sub($"trial{trial}");
                var db = Path.Combine(dir, SqlitePreferences.FileName);
                Directory.CreateDirectory(dir);
                // Seeding with the trial number gives each trial different damage that is the same
                // in every run.
                var damaged = new byte[8192];
                new Random(trial).NextBytes(damaged);
                File.WriteAllBytes(db, damaged);

                // All at once: each copy opens, sets its own keys and waits until they are saved.
                for (var c = 0; c < copies; c++)
                {
                    // The prefix keeps the copies' keys apart: copy 1 owns P1_0 to P1_24, so no
                    // copy can overwrite or hide another's loss.
                    probes[c].Send($"open {dir} P{c}_ {Writes}");
                }

                // Replies are read only after every command has gone out; waiting for each in turn
                // would run the copies one after another.
                var replies = probes.Select(p => p.ReadLine(ReplyTimeout)).ToList();
                faults.AddRange(replies.Where(r => !r.StartsWith("ok ", StringComparison.Ordinal)).Select(r => $"trial {trial}: a copy failed: {r}"));
                // A reply of "ok - " means the copy opened the store without moving anything;
                // other "ok " replies come from a copy that set it aside. Exactly one may do so,
                // or a second would have moved the fresh store.
                var movers = replies.Count(r => r.StartsWith("ok ", StringComparison.Ordinal) && !r.StartsWith("ok - ", StringComparison.Ordinal));
                if (movers != 1)
                {
                    faults.Add($"trial {trial}: {movers} copies set the store aside, not 1");
                }

                // The pattern also matches journals such as .damaged-1-wal, so a leftover one is a
                // fault too.
                var setAside = Directory.GetFiles(dir, "*.damaged-*").Select(Path.GetFileName).Order().ToList();
                if (!setAside.SequenceEqual([SqlitePreferences.FileName + ".damaged-1"]))
                {
                    faults.Add($"trial {trial}: set aside {string.Join(", ", setAside)}");
                }
                else if (!File.ReadAllBytes(db + ".damaged-1").AsSpan().SequenceEqual(damaged))
                {
                    faults.Add($"trial {trial}: the damaged file was changed");
                }

                using var store = new SqlitePreferences(db);
                for (var c = 0; c < copies; c++)
                {
                    // Key i must hold i + 1, never 0, because an absent key reads as 0. With 0
                    // stored under the first key, its loss would go unnoticed.
                    var lost = Enumerable.Range(0, Writes).Count(i => store.GetInt($"P{c}_{i}") != i + 1);
                    if (lost > 0)
                    {
                        faults.Add($"trial {trial}: copy {c} lost {lost} of its {Writes} saved writes");
                    }
                }
            }

            foreach (var p in probes)
            {
                p.Send("quit");
                Assert.Equal(0, p.WaitForExit(ReplyTimeout));
            }
        }
        finally
        {
            // Also runs when a reply times out or an assertion throws, so the probes are disposed
            // before the folder is deleted.
            probes.ForEach(p => p.Dispose());
        }

        Assert.True(faults.Count == 0, $"{faults.Count} faults in {trials} trials of {copies} copies:\n{string.Join("\n", faults)}");
    }

    [Fact]
    public void Two_copies_writing_one_log_keep_every_line_whole_across_a_rotation()
    {
        // Enough lines for the pair to pass the rotation size once, not twice.
        const int Lines = 15_000;
        var dir = _folder.Sub("state");
        Directory.CreateDirectory(dir);
        // Both processes are started before either is waited for, so their writing overlaps.
        using var a = ProbeProcess.Start("log", dir, "A", Lines.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var b = ProbeProcess.Start("log", dir, "B", Lines.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, a.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, b.WaitForExit(TimeSpan.FromSeconds(60)));

        var path = Path.Combine(dir, FileLogSink.FileName);
        Assert.True(File.Exists(path + ".1"), "the log should have been rotated once");
        Assert.True(new FileInfo(path).Length < FileLogSink.RotateBytes);
        // The rotated file holds the older lines and must come first for the order check below.
        var texts = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Select(FileLogSinkTests.Text).ToList();

        Assert.Equal(2, texts.Count(t => t == "Eggbloom probe started"));
        foreach (var name in new[] { "A", "B" })
        {
            var own = texts.Where(t => t.StartsWith(name + " ", StringComparison.Ordinal)).ToList();
            // How the two copies interleave is left open, but each one's lines must run from 0 to
            // 14999 without a gap, repeat, swap or torn line.
            Assert.Equal(Enumerable.Range(0, Lines).Select(i => $"{name} {i}"), own);
        }

        // The total is 2 start lines plus 2 times 15000, or 30002. It catches stray fragments that
        // begin with neither name and so escape the checks above.
        Assert.Equal(2 + 2 * Lines, texts.Count);
    }
}

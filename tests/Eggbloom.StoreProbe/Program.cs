/*
 * Runs one storage task per process, chosen by matching the whole argument list in Main. Serve and
 * Log finish by themselves, CrashWriter and HoldLock loop until they are killed, and CrashBench
 * starts those two as child processes of this same program. Results travel as lines on standard
 * output that the starting process parses, so their first words and field order are a contract.
 * Exit code 0 means done, 1 that the task failed, and 2 that the arguments were not understood.
 */
using System.Diagnostics;
using System.Globalization;
using Eggbloom.Platform;

namespace Eggbloom.StoreProbe;

/// <summary>
/// A second (third, fourth) copy of the game's storage code in a process of its own, for the tests
/// and the crash-safety run: two processes meet only through the files, as two copies of the game
/// do. Commands are listed in <see cref="Usage"/>.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Eggbloom.StoreProbe serve
            reads "open DIR PREFIX COUNT" lines from stdin: opens the store in DIR, sets PREFIX0..PREFIX(COUNT-1),
            waits until they are saved and closes it; answers "ok MOVED-TO|- SAVED" or "fail REASON". "quit" ends.
        Eggbloom.StoreProbe log STATE-DIR NAME COUNT
            writes COUNT log lines "NAME i" to the log file in STATE-DIR.
        Eggbloom.StoreProbe crash-writer DIR FIRST
            writes numbers FIRST, FIRST+1, ... until killed, one frame of writes each millisecond; prints "ack N" when the first N writes
            are committed and "stall MS at write N" for any write call but the very first slower than 5 ms.
        Eggbloom.StoreProbe hold-lock DIR HOLD-MS GAP-MS
            keeps taking the store's write lock for HOLD-MS, then leaving it for GAP-MS, until killed.
        Eggbloom.StoreProbe crash-bench RUNS [--lock]
            kills a crash-writer with SIGKILL at a random moment RUNS times (beside a hold-lock with --lock)
            and counts acknowledged writes lost and stalls above 5 ms (and, for comparison, those of an in-memory write).
        """;

    private static int Main(string[] args)
    {
        try
        {
            // The patterns fix the number of arguments, so a missing or extra one falls through to
            // the usage text. Only crash-bench takes a variable tail, in which it looks for --lock
            // and ignores the rest.
            return args switch
            {
                ["serve"] => Serve(),
                ["log", var dir, var name, var count] => Log(dir, name, Int(count)),
                ["crash-writer", var dir, var first] => CrashWriter(dir, Int(first)),
                ["hold-lock", var dir, var hold, var gap] => HoldLock(dir, Int(hold), Int(gap)),
                ["crash-bench", var runs, .. var rest] => CrashBench.Run(Int(runs), rest.Contains("--lock")),
                _ => Fail(Usage),
            };
        }
        catch (FormatException e)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// Throws FormatException on text that is not a number, which Main turns into a message and
    /// exit code 2.
    /// </summary>
    internal static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Goes to standard error so that it cannot be mistaken for an answer on standard output.
    /// </summary>
    private static int Fail(string text)
    {
        Console.Error.WriteLine(text);
        return 2;
    }

    private static int Serve()
    {
        // ReadLine gives null once the input is closed, so the loop also ends when the caller goes
        // away without sending "quit".
        while (Console.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["quit"])
            {
                return 0;
            }

            // The line is cut at every space, so the folder and the prefix must not contain one. A
            // line that does not fit gets a "fail" answer and the loop goes on.
            if (parts is not ["open", var dir, var prefix, var countText])
            {
                Console.WriteLine("fail unknown command " + line);
                continue;
            }

            var log = new GameLog();
            var result = StorageOpener.OpenIn(dir, log);
            if (result.Store is not { } store)
            {
                Console.WriteLine("fail " + result.Error);
                continue;
            }

            var count = Int(countText);
            using (store)
            {
                for (var i = 0; i < count; i++)
                {
                    // Values start at 1, so a written key differs from the 0 that CrashCheck
                    // expects for a key without a write: prefix A and count 3 give A0=1, A1=2,
                    // A2=3.
                    store.SetInt(PrefKeys.Indexed(prefix, i), i + 1);
                }

                // Waits up to 20 seconds for the writes to be saved; the answer below depends on
                // whether that succeeded.
                var saved = store.Flush(TimeSpan.FromSeconds(20));
                Console.WriteLine(saved
                    ? $"ok {result.MovedAsideTo ?? "-"} {store.CommittedWrites}"
                    : $"fail not saved: {store.Problem?.Detail ?? "timed out"}");
            }
        }

        return 0;
    }

    private static int Log(string stateDir, string name, int count)
    {
        var log = new GameLog();
        using var sink = FileLogSink.Attach(log, stateDir, Console.Error, TimeProvider.System, "probe");
        // Without a sink the lines would reach no file, so the command fails instead of reporting
        // success.
        if (sink is null)
        {
            return 1;
        }

        for (var i = 0; i < count; i++)
        {
            log.Write(string.Create(CultureInfo.InvariantCulture, $"{name} {i}"));
        }

        return 0;
    }

    // Each write's value is its own number, so the checker can tell which writes the file holds.
    private static int CrashWriter(string dir, int first)
    {
        var result = StorageOpener.OpenIn(dir, new GameLog());
        if (result.Store is not { } store)
        {
            Console.WriteLine("fail " + result.Error);
            return 1;
        }

        // "ack N": writes FIRST .. FIRST+N-1 are on disk.
        store.WritesCommitted += n => Console.WriteLine("ack " + n.ToString(CultureInfo.InvariantCulture));
        // CrashBench reacts only to lines starting with "ack ", "control " or "stall " and passes
        // over this one.
        Console.WriteLine("open");
        var watch = Stopwatch.StartNew();
        var control = new MemoryPreferences();
        // Starts one below because the loop increments before it writes, which makes the first
        // write exactly FIRST.
        long write = first - 1;
        while (true)
        {
            for (var k = 0; k < CrashCheck.WritesPerFrame; k++)
            {
                write++;
                // Keys repeat every 500 writes, so write 1203 overwrites K203, which last held
                // 703.
                var key = CrashCheck.KeyOf(write);
                // Comparing the collection count before and after the call lets a stall line say
                // whether garbage collection ran in between.
                var collections = GC.CollectionCount(0);
                var before = watch.Elapsed;
                store.SetInt(key, (int)write);
                var took = (watch.Elapsed - before).TotalMilliseconds;
                collections = GC.CollectionCount(0) - collections;

                // The first call of a process also compiles the code: that is start-up, not saving.
                if (took > CrashCheck.StallMilliseconds && write > first)
                {
                    // The write number is relative to this process, like the count in "ack N":
                    // with first 101, write 105 is reported as 5. The duration must stay the
                    // second word, because CrashBench reads it from there.
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stall {took:F1} at write {write - first + 1}{(collections > 0 ? " during a garbage collection" : "")}"));
                }

                // The same step with a store in memory only, timed alike: what the machine itself
                // adds (the scheduler, a busy neighbour) shows here too.
                before = watch.Elapsed;
                control.SetInt(key, (int)write);
                took = (watch.Elapsed - before).TotalMilliseconds;
                if (took > CrashCheck.StallMilliseconds && write > first)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"control {took:F1}"));
                }
            }

            Thread.Sleep(1);
        }
    }

    private static int HoldLock(string dir, int holdMs, int gapMs)
    {
        // ReadWrite mode fails when the database is missing, so the store must have been created
        // beforehand. With pooling off, disposing the connection really closes it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(dir, SqlitePreferences.FileName)};Mode=ReadWrite;Pooling=False");
        connection.Open();
        Console.WriteLine("holding");
        while (true)
        {
            // A transaction that is not deferred takes SQLite's write lock as soon as it begins. A
            // deferred one would wait for a first write, and since none is made here, it would
            // block nobody.
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                Thread.Sleep(holdMs);
                transaction.Commit();
            }

            Thread.Sleep(gapMs);
        }
    }
}

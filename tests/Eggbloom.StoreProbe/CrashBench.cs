/*
 * Tests whether writes reported as committed survive the sudden death of the process that made
 * them. Each round of Run starts a writer process, waits for its first acknowledgement, kills it
 * after a random delay, then reopens the store and compares what it holds with what was
 * acknowledged. All rounds share one store folder, and the write numbers continue from round to
 * round. The writer reports through its standard output, which is read on background threads. The
 * exit code is 0 only when nothing was lost, stalled or broken.
 */
using System.Diagnostics;
using System.Globalization;
using Eggbloom.Platform;

namespace Eggbloom.StoreProbe;

/// <summary>
/// The crash-safety run: a crash writer on one store is killed with SIGKILL at a random moment,
/// again and again; after each kill the store is opened as the next start of the game would open
/// it and checked against every write the writer had acknowledged.
/// </summary>
internal static class CrashBench
{
    /// <summary>
    /// A fixed seed repeats the same series of delays, though the write that each kill interrupts
    /// still depends on timing.
    /// </summary>
    private const int Seed = 20261225;
    private const int MaxKillDelayMilliseconds = 250;
    private static readonly TimeSpan FirstAckTimeout = TimeSpan.FromSeconds(15);

    public static int Run(int runs, bool withLock)
    {
        var dir = Path.Combine(Path.GetTempPath(), "eggbloom-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var random = new Random(Seed);
        long acknowledged = 0, lost = 0, stalls = 0, broken = 0, held = 0, control = 0;
        double worstStall = 0;
        Process? locker = null;
        try
        {
            // Creates the database before any other process starts, because hold-lock opens it in
            // a mode that does not create a missing file.
            StorageOpener.OpenIn(dir, new GameLog()).Store!.Dispose();
            if (withLock)
            {
                locker = Start("hold-lock", dir, "300", "100");
                // Waits for the locker to report that its connection is open.
                locker.StandardOutput.ReadLine();
            }

            for (var run = 1; run <= runs; run++)
            {
                // Numbering goes on from the largest write found so far, so the file stays one
                // continuous series: after 812 held writes the next writer starts at 813.
                var first = held + 1;
                var ack = 0L;
                var runStalls = new List<double>();
                using var gotAck = new ManualResetEventSlim();
                using var writer = Start("crash-writer", dir, first.ToString(CultureInfo.InvariantCulture));
                writer.OutputDataReceived += (_, e) =>
                {
                    if (e.Data is { } line && line.StartsWith("ack ", StringComparison.Ordinal))
                    {
                        // The count starts after the four characters of "ack ", and taking the
                        // maximum means it can never go down.
                        Interlocked.Exchange(ref ack, Math.Max(Interlocked.Read(ref ack), long.Parse(line[4..], CultureInfo.InvariantCulture)));
                        gotAck.Set();
                    }
                    else if (e.Data is { } line2 && line2.StartsWith("control ", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref control);
                    }
                    else if (e.Data is { } stall && stall.StartsWith("stall ", StringComparison.Ordinal))
                    {
                        lock (runStalls)
                        {
                            // The duration is the second word, so "stall 7.3 at write 12" gives
                            // 7.3.
                            runStalls.Add(double.Parse(stall.Split(' ')[1], CultureInfo.InvariantCulture));
                            Console.WriteLine($"run {run}: {stall}");
                        }
                    }
                };
                writer.BeginOutputReadLine();
                // Killing before the first acknowledgement would leave the round with nothing to
                // check.
                if (!gotAck.Wait(FirstAckTimeout))
                {
                    writer.Kill();
                    Console.WriteLine($"run {run}: no write acknowledged within {FirstAckTimeout.TotalSeconds} s");
                    return 1;
                }

                Thread.Sleep(random.Next(MaxKillDelayMilliseconds));
                writer.Kill();
                // Without a timeout argument this also waits until the redirected output has been
                // read to its end, so acknowledgements still in the pipe are counted before ack is
                // read below.
                writer.WaitForExit();

                // The writer counts from its own start, while the store is checked in overall
                // numbers: with first 101 and 40 acknowledged, the last acknowledged write is 101
                // + 40 - 1 = 140.
                var acked = Interlocked.Read(ref ack) == 0 ? 0 : first + Interlocked.Read(ref ack) - 1;
                acknowledged += Interlocked.Read(ref ack);
                var opened = StorageOpener.OpenIn(dir, new GameLog());
                // A store that was moved aside and replaced would open without error but without
                // the old writes, so that counts as a failure too.
                if (opened.Store is not { } store || opened.MovedAsideTo is not null)
                {
                    Console.WriteLine($"run {run}: the store did not reopen as it was: {opened.Error ?? "moved aside to " + opened.MovedAsideTo}");
                    opened.Store?.Dispose();
                    return 1;
                }

                using (store)
                {
                    var prefix = CrashCheck.PrefixHeld(store, out var mismatch);
                    if (prefix < 0)
                    {
                        broken++;
                        Console.WriteLine($"run {run}: not a prefix of the writes: {mismatch}");
                        return 1;
                    }

                    // Holding more than was acknowledged is fine, since the kill can fall between
                    // a commit and its message. With 140 acknowledged and 137 held, three writes
                    // are lost.
                    if (prefix < acked)
                    {
                        lost += acked - prefix;
                        Console.WriteLine($"run {run}: acknowledged up to {acked}, the file holds {prefix}");
                    }

                    held = Math.Max(prefix, held);
                }

                stalls += runStalls.Count;
                worstStall = runStalls.Count == 0 ? worstStall : Math.Max(worstStall, runStalls.Max());
            }
        }
        finally
        {
            if (locker is { HasExited: false })
            {
                locker.Kill();
            }

            locker?.Dispose();
            Directory.Delete(dir, recursive: true);
        }

        // The numbers in this text repeat the 300 and 100 passed to hold-lock above and must
        // change with them.
        var setting = withLock ? " (another process taking the lock 300 ms of every 400)" : "";
        var worst = stalls > 0 ? string.Create(CultureInfo.InvariantCulture, $" (worst {worstStall:F1} ms)") : "";
        Console.WriteLine($"runs {runs}{setting}: acknowledged writes {acknowledged}, lost writes {lost}, stalls above 5 ms {stalls}{worst}, files that were no prefix {broken}; in-memory writes in the same loop above 5 ms {Interlocked.Read(ref control)}");
        // Slow in-memory writes are only printed for comparison and do not affect the result.
        return lost == 0 && stalls == 0 && broken == 0 ? 0 : 1;
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // When started through the dotnet host, the process path is the host itself, so the
        // assembly must come first among the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            info.ArgumentList.Add(typeof(CrashBench).Assembly.Location);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }
}

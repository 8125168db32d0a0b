using System.Globalization;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Hosting;

public class BackgroundWorkTests
{
    // The calling thread's nice value, from the kernel's own account of it.
    private static int OwnNice()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], CultureInfo.InvariantCulture); // field 19 of the line
    }

    [Fact]
    public async Task Background_work_is_lowered_and_a_foreground_thread_never_is()
    {
        // The game runs on Linux: priorities are read from the kernel's /proc.
        BackgroundWork.Start();

        var nice = await BackgroundWork.Run(() =>
        {
            BackgroundWork.Lower();
            return OwnNice();
        }).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(nice >= 10, $"background work ran at nice {nice}");

        // (A new thread starts at its creator's priority, so it is compared with itself.)
        int before = -1, after = -2;
        var thread = new Thread(() =>
        {
            before = OwnNice();
            BackgroundWork.Lower();
            after = OwnNice();
        })
        { IsBackground = false };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the foreground thread never ended");
        Assert.Equal(before, after);
    }

    [Fact]
    public async Task Once_started_the_art_loops_keep_to_the_shared_threads()
    {
        BackgroundWork.Start();
        var running = 0;
        var most = 0;
        await BackgroundWork.Run(() =>
            Parallel.For(0, 64, BackgroundWork.Loops, _ =>
            {
                var now = Interlocked.Increment(ref running);
                InterlockedMax(ref most, now);
                Thread.Sleep(2);
                Interlocked.Decrement(ref running);
            })).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.InRange(most, 1, BackgroundWork.Threads);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}

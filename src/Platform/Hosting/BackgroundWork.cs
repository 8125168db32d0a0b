using System.Runtime.InteropServices;

namespace Eggbloom.Platform;

/// <summary>
/// Once the first frame is up, background work (art, code compiled ahead, scene builds, font
/// sizes) runs on threads the OS serves after the frame thread and the GL's own rasteriser threads,
/// and the scenes' preparations share a few threads: a frame is then drawn on time and the
/// background work takes a little longer. Before that the first frame waits for the menu's art,
/// so nothing is lowered.
/// </summary>
public static partial class BackgroundWork
{
    // A third of the cores (two at least) for the scenes' art and builds; the rest stay with the
    // frame thread, the GL's rasteriser threads and the code being compiled ahead.
    private static readonly Lazy<TaskScheduler> Shared = new(() =>
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Threads).ConcurrentScheduler);

    private static readonly ParallelOptions AllCores = new();
    private static readonly Lazy<ParallelOptions> SharedCores = new(() => new ParallelOptions { TaskScheduler = Shared.Value });

    /// <summary>How many threads the scenes' preparations share.</summary>
    public static int Threads { get; } = Math.Max(2, Environment.ProcessorCount / 3);

    /// <summary>
    /// Where the art's parallel loops run: on every core until the first frame is up (it waits for
    /// them), then on the shared background threads.
    /// </summary>
    public static ParallelOptions Loops => _started ? SharedCores.Value : AllCores;

    /// <summary>The scheduler of <see cref="Loops"/>, for loops that set their own degree of parallelism.</summary>
    public static TaskScheduler Scheduler => _started ? Shared.Value : TaskScheduler.Default;

    /// <summary>
    /// Runs <paramref name="work"/> on the shared background threads, lowered.
    /// </summary>
    public static Task Run(Action work) => Task.Factory.StartNew(() =>
    {
        Lower();
        work();
    }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Shared.Value);

    /// <inheritdoc cref="Run(Action)"/>
    public static Task<T> Run<T>(Func<T> work) => Task.Factory.StartNew(() =>
    {
        Lower();
        return work();
    }, CancellationToken.None, TaskCreationOptions.DenyChildAttach, Shared.Value);

    // A nice value of 10 weighs about a tenth of a normal thread in the Linux scheduler.
    private const int Nice = 10;
    private const int PrioProcess = 0;

    [ThreadStatic]
    private static bool _lowered;

    private static int _loweredThreads;
    private static volatile bool _started;

    /// <summary>From now on <see cref="Lower"/> lowers the workers that call it (the window calls this after its first frame).</summary>
    public static void Start() => _started = true;

    /// <summary>How many threads have been lowered so far.</summary>
    public static int LoweredThreads => Volatile.Read(ref _loweredThreads);

    /// <summary>
    /// Lowers the calling thread once, when it is a worker (a pool thread or another background
    /// thread) and <see cref="Start"/> has been called; the process's foreground threads, the frame
    /// thread among them, are never lowered. A thread cannot be raised again without privileges.
    /// Cheap enough to call for every row of a picture.
    /// </summary>
    public static void Lower()
    {
        if (_lowered || !_started)
        {
            return;
        }

        _lowered = true;
        var thread = Thread.CurrentThread;
        if (!OperatingSystem.IsLinux() || !(thread.IsThreadPoolThread || thread.IsBackground))
        {
            return;
        }

        try
        {
            if (SetPriority(PrioProcess, GetTid(), Nice) == 0)
            {
                Interlocked.Increment(ref _loweredThreads);
            }
        }
        catch (EntryPointNotFoundException)
        {
            // An old C library without gettid: the work runs at normal priority.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);
}

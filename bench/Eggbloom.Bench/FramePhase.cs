using System.Diagnostics;
using System.Globalization;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// Frame times and allocations of one phase of play, measured frame by frame through the
/// headless host, and printed beside the goals: p99 game cost, the worst frame, and (for a steady
/// phase) no bytes allocated.
/// </summary>
internal sealed class FramePhase(string name, bool measure, bool steady = false)
{
    /// <summary>The game-cost goal for the 99th percentile frame of every phase, in milliseconds.</summary>
    public const double P99GoalMs = 0.33;

    /// <summary>No frame, a scene load's included, may take longer than one frame at 60 Hz.</summary>
    public const double WorstGoalMs = 16.7;

    // With `--jit`, the slowest frames of a phase over its goal whose compiled methods are named, and how many of each.
    private const int JitNamedFrames = 2;
    private static readonly int JitNamesShown = int.TryParse(Environment.GetEnvironmentVariable("EGGBLOOM_JIT_NAMES"), out var n) ? n : 12;

    private readonly List<double> _ms = [];
    private readonly List<long> _bytes = [];
    private readonly List<double> _jitMs = [];
    private readonly List<int> _collections = [];
    private readonly List<double> _pauseMs = [];
    private readonly Dictionary<int, string> _gcKinds = [];
    private readonly List<(DateTime From, DateTime To)> _when = [];

    public static string Header =>
        $"{"phase",-40} {"frames",6} {"mean ms",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",9} {"0-B",5}  goal p99 <= {P99GoalMs} ms, max <= {WorstGoalMs} ms, steady 0 B";

    /// <summary>
    /// When set, each frame starts 1/60 s after the one before, as in the window: the runtime's
    /// promotion of hot code and the background work then see the wall time they would there.
    /// </summary>
    public static bool RealTime { get; set; }

    private static long _lastFrame;

    public void Step(HeadlessHost host)
    {
        if (RealTime)
        {
            WaitForFrameTime();
        }

        if (!measure)
        {
            host.Step();
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var start = Stopwatch.GetTimestamp();
        var from = DateTime.UtcNow;
        host.Step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        var to = DateTime.UtcNow;

        // Read before this phase's own lists grow, so their growth is not counted as the frame's.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _when.Add((from, to));
        _bytes.Add(allocated);
        _ms.Add(elapsed.TotalMilliseconds);
        _jitMs.Add((System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds);
        _collections.Add(GC.CollectionCount(0) - collections);
        _pauseMs.Add((GC.GetTotalPauseDuration() - paused).TotalMilliseconds);
        if (_collections[^1] > 0)
        {
            // The last collection's kind: which generation, and how much it kept (what its pause is made of).
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            _gcKinds[_ms.Count - 1] = string.Create(CultureInfo.InvariantCulture,
                $" gen{info.Generation}{(info.Concurrent ? " bg" : "")} kept {info.PromotedBytes / 1024} KB");
        }
    }

    private static void WaitForFrameTime()
    {
        var next = _lastFrame + (Stopwatch.Frequency / 60);
        var now = Stopwatch.GetTimestamp();
        if (_lastFrame != 0 && now < next)
        {
            var left = TimeSpan.FromSeconds((next - now) / (double)Stopwatch.Frequency);
            if (left > TimeSpan.FromMilliseconds(2))
            {
                Task.Delay(left - TimeSpan.FromMilliseconds(1)).Wait();
            }

            while (Stopwatch.GetTimestamp() < next)
            {
                Thread.SpinWait(20);
            }
        }

        _lastFrame = Stopwatch.GetTimestamp();
    }

    public void Steps(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(host);
        }
    }

    public string Format()
    {
        var sorted = _ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var zero = _bytes.Count(b => b == 0);
        var p99 = At(0.99);
        var verdict = new List<string>();
        verdict.Add(p99 <= P99GoalMs ? "p99 ok" : "p99 OVER");
        verdict.Add(sorted[^1] <= WorstGoalMs ? "max ok" : "max OVER");
        if (p99 > P99GoalMs)
        {
            // Name the frames over the goal, so a spike can be traced to what happened then: the
            // compiler's time in it, and a garbage collection if one ran during it.
            var over = _ms.Select((ms, i) => (ms, i)).Where(x => x.ms > P99GoalMs).OrderByDescending(x => x.ms).Take(4)
                .Select(x => string.Create(CultureInfo.InvariantCulture, $"frame {x.i}: {x.ms:F2} ms, JIT {_jitMs[x.i]:F2}{(_collections[x.i] > 0 ? string.Create(CultureInfo.InvariantCulture, $", GC {_pauseMs[x.i]:F2}{_gcKinds.GetValueOrDefault(x.i)}") : "")}"));
            verdict.Add($"slowest ({string.Join(", ", over)})");
            if (JitNames.Current is { } jit)
            {
                foreach (var (_, i) in _ms.Select((ms, i) => (ms, i)).OrderByDescending(x => x.ms).Take(JitNamedFrames))
                {
                    var names = jit.Between(_when[i].From, _when[i].To).ToList();
                    verdict.Add($"frame {i} compiled {names.Count}: {string.Join(" | ", names.Take(JitNamesShown))}");
                }
            }
        }
        if (steady)
        {
            var allocating = _bytes.Select((b, i) => (b, i)).Where(x => x.b != 0).Take(4).Select(x => $"frame {x.i}: {x.b} B");
            verdict.Add(zero == _bytes.Count ? "0 B ok" : $"ALLOCATES ({string.Join(", ", allocating)})");
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-40} {sorted.Length,6} {sorted.Average(),8:F3} {At(0.5),8:F3} {p99,8:F3} {sorted[^1],8:F3} {_bytes.Average(),9:F0} {zero,5}  {string.Join(", ", verdict)}");
    }
}

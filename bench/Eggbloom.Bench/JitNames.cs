using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Eggbloom.Bench;

/// <summary>
/// With `--jit`: hears the runtime's own events for each method the JIT compiles, with the kind of code it made, so a
/// phase over its goal can name what its slowest frames compiled on the frame thread. The events
/// arrive late and on another thread; they are matched to frames by time once the run is over.
/// </summary>
internal sealed class JitNames : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long JitKeyword = 0x10;

    private readonly ConcurrentQueue<(DateTime At, long Thread, string Method)> _seen = new();

    /// <summary>The listener of this run, if `--jit` asked for one.</summary>
    public static JitNames? Current { get; set; }

    /// <summary>The operating system's id of the thread that starts the run (the frame thread).</summary>
    public long FrameThread { get; } = OsThreadId();

    /// <summary>What the frame thread compiled between two moments, oldest first.</summary>
    public IEnumerable<string> Between(DateTime from, DateTime to) =>
        _seen.Where(e => e.Thread == FrameThread && e.At >= from && e.At <= to).Select(e => e.Method);

    /// <summary>Waits a little for the last events to arrive.</summary>
    public static void Settle() => Task.Delay(TimeSpan.FromSeconds(2)).Wait();

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // A method's load event, at the end of its compilation, says which code it got: quick
        // (tier 0), optimised, or optimised on promotion (tier 1).
        if (eventData.EventName?.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) == true && eventData.Payload is { Count: > 7 } p)
        {
            var tier = (Convert.ToUInt32(p[5], CultureInfo.InvariantCulture) >> 7) & 7;
            var code = tier switch { 1 => "minopt", 2 => "optimised", 3 => "tier 0", 4 => "tier 1", 5 => "precompiled", _ => $"kind {tier}" };
            _seen.Enqueue((eventData.TimeStamp, eventData.OSThreadId, $"{p[6]}::{p[7]} ({code})"));
        }
    }

    /// <summary>Linux names the calling thread's own folder "/proc/thread-self", a link to ".../task/TID".</summary>
    private static long OsThreadId() =>
        new DirectoryInfo("/proc/thread-self").LinkTarget is { } target && long.TryParse(Path.GetFileName(target), out var tid) ? tid : 0;
}

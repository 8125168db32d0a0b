using System.Diagnostics.Tracing;
using System.Globalization;

namespace Eggbloom.RenderBench;

/// <summary>
/// Every garbage collection of the run, from the runtime's own events: its generation, whether
/// it ran in the background, what it kept, and how long the game's threads were stopped for it.
/// </summary>
internal sealed class GcTrace : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly List<Collection> _collections = [];
    private readonly Lock _lock = new();
    private DateTime _suspendBegin;
    private Collection _current;

    /// <summary>One collection; a background one's pause is its first stop, while it starts.</summary>
    internal readonly record struct Collection(int Generation, bool Background, double KeptKb, double PauseMs);

    public IReadOnlyList<Collection> Collections
    {
        get
        {
            lock (_lock)
            {
                return [.. _collections];
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Informational, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_lock)
        {
            switch (e.EventName)
            {
                case "GCSuspendEEBegin_V1":
                    _suspendBegin = e.TimeStamp;
                    break;
                case "GCStart_V2":
                    // Type 1 is a background collection; 0 and 2 stop the game's threads throughout.
                    _current = new Collection((int)Get(e, "Depth"), Get(e, "Type") == 1, 0, 0);
                    break;
                case "GCHeapStats_V2":
                    _current = _current with { KeptKb = (Get(e, "TotalPromotedSize0") + Get(e, "TotalPromotedSize1")) / 1024.0 };
                    break;
                case "GCRestartEEEnd_V1":
                    _collections.Add(_current with { PauseMs = (e.TimeStamp - _suspendBegin).TotalMilliseconds });
                    break;
            }
        }
    }

    private static long Get(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? Convert.ToInt64(e.Payload![i], CultureInfo.InvariantCulture) : 0;
    }
}

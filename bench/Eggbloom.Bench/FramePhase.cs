using System.Diagnostics;
using System.Globalization;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>One measured phase of a benchmark: each frame's game cost and bytes allocated on the game thread.</summary>
internal sealed class FramePhase(string name, bool measure)
{
    private readonly List<double> _ms = [];
    private readonly List<long> _bytes = [];

    public void Step(HeadlessHost host)
    {
        if (!measure)
        {
            host.Step();
            return;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        _bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
        _ms.Add(elapsed.TotalMilliseconds);
    }

    public string Format()
    {
        var sorted = _ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var zero = _bytes.Count(b => b == 0);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-24} {sorted.Length,6} {sorted.Average(),8:F3} {At(0.5),8:F3} {At(0.99),8:F3} {sorted[^1],8:F3} {_bytes.Average(),9:F0} {zero,10}");
    }
}

using System.Runtime;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Hosting;

public sealed class CodeWarmUpTests
{
    [Fact]
    public async Task Code_compiled_ahead_runs_its_first_call_without_the_jit()
    {
        var compiled = await CodeWarmUp.Start([typeof(WarmUpFixture).Assembly], threads: 2).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(compiled > 100, $"only {compiled} methods were compiled");

        // The fixture's own method and the list of a struct it builds were never called before:
        // without the warm-up this first call compiles several methods on this thread.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var sum = WarmUpFixture.SumOfSquares(50);
        var jitted = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(40425, sum);
        Assert.Equal(0, jitted);
    }
}

/// <summary>Code that nothing else in the tests calls, so its first call is really its first.</summary>
internal static class WarmUpFixture
{
    public static int SumOfSquares(int count)
    {
        var samples = new List<Sample>();
        for (var i = 0; i < count; i++)
        {
            samples.Add(new Sample(i, i * 0.5f));
        }

        var sum = 0;
        foreach (var s in samples)
        {
            sum += s.Index * s.Index;
        }

        return sum;
    }

    internal readonly record struct Sample(int Index, float Half);
}

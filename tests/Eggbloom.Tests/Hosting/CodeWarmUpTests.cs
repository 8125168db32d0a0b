using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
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

    [Fact]
    public void Prepared_types_run_their_first_calls_without_the_jit_nested_types_interface_methods_and_generic_callees_included()
    {
        Assert.True(CodeWarmUp.PrepareTypes([typeof(PreparedFixture)]) >= 3);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        IArea square = new PreparedFixture.Square(3f);
        var area = square.Area() + PreparedFixture.Twice(2f) + PreparedFixture.SideSum(4);
        var jitted = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(19f, area);
        Assert.Equal(0, jitted);
    }

    [Fact]
    public async Task Frame_code_prepared_on_a_worker_leaves_the_vector_sine_compiled_for_optimised_callers()
    {
        Assert.True(await Task.Run(() => CodeWarmUp.PrepareFrameCode([typeof(PreparedFixture)])) > 100);

        // Optimised code for this processor calls the wide instantiation of the runtime's vector
        // sine: after the warm-up only the caller itself is compiled here.
        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var value = SinCosOnce(0.5f);
        var jitted = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(MathF.Sin(0.5f) + MathF.Cos(0.5f), value, 5);
        Assert.True(jitted <= 1, $"{jitted} methods were compiled on the first call");
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private static float SinCosOnce(float x)
    {
        var (sin, cos) = Vector128.SinCos(Vector128.Create(x));
        return sin.ToScalar() + cos.ToScalar();
    }
}

internal interface IArea
{
    float Area();
}

/// <summary>Code that nothing else in the tests calls: an interface's implementation in a nested type, and a static method.</summary>
internal static class PreparedFixture
{
    public static float Twice(float x) => x * 2f;

    // A list of the fixture's own struct: code compiled per instantiation, found by reading the calls.
    public static float SideSum(int count)
    {
        var sides = new List<Side>();
        for (var i = 0; i < count; i++)
        {
            sides.Add(new Side(i));
        }

        var sum = 0f;
        foreach (var side in sides)
        {
            sum += side.Length;
        }

        return sum;
    }

    internal readonly record struct Side(float Length);

    internal sealed class Square(float side) : IArea
    {
        public float Area() => side * side;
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

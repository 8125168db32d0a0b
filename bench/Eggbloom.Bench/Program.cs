namespace Eggbloom.Bench;

/// <summary>Game-cost benchmarks over the headless host; name one to run it alone, or none for all.</summary>
internal static class Program
{
    private static readonly (string Name, Func<TextWriter, int> Run)[] Benches =
    [
        // The flow first: its first loads must be the process's first.
        ("flow", SceneFlowBench.Run),
        ("eggs", EggSceneBench.Run),
        ("audio", AudioBench.Run),
        ("coloring", ColoringSceneBench.Run),
        ("flight", FlightBench.Run),
        ("demo", KidDemoBench.Run),
        ("startup", StartupBench.Run),
    ];

    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "flight-script")
        {
            return FlightScript.Run(Console.Out, args[1..]);
        }

        // --jit names what the slowest frames of a phase over its goal compiled on the frame thread.
        using var jit = args.Contains("--jit", StringComparer.Ordinal) ? new JitNames() : null;
        JitNames.Current = jit;
        args = [.. args.Where(a => a != "--jit")];

        if (args.Length > 0 && args[0] == "flow-warm")
        {
            // The same flow once unprinted, then measured: what remains when the code is compiled.
            for (var i = 0; i < 2; i++)
            {
                SceneFlowBench.Run(TextWriter.Null);
                SceneFlowBench.AwaitTieredCompilation();
            }

            return SceneFlowBench.Run(Console.Out);
        }

        var chosen = args.Length == 0 ? Benches : [.. Benches.Where(b => args.Contains(b.Name, StringComparer.Ordinal))];
        if (chosen.Length == 0)
        {
            Console.Error.WriteLine($"unknown benchmark; choose from: {string.Join(", ", Benches.Select(b => b.Name))}");
            return 2;
        }

        var code = 0;
        foreach (var (_, run) in chosen)
        {
            code = Math.Max(code, run(Console.Out));
        }

        return code;
    }
}

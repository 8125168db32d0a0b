using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Eggbloom.Bench;

/// <summary>
/// Start-up to the first frame on screen: launches the built game a few times with a fresh data
/// folder and reads the time the window itself logs when its first frame is presented (measured
/// from the process's start). Needs a display (run under xvfb-run) and a Release build of src/Desktop.
/// </summary>
internal static partial class StartupBench
{
    private const double GoalMs = 500;
    private const int Runs = 5;
    private const string Game = "src/Desktop/bin/Release/net10.0/eggbloom.dll";

    public static int Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("Start-up: skipped, it needs a display (run under xvfb-run -a -s \"-screen 0 1280x720x24\").");
            return 0;
        }

        if (!File.Exists(Game))
        {
            output.WriteLine($"Start-up: {Game} is missing; build it first (dotnet build src/Desktop -c Release).");
            return 1;
        }

        var times = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            var data = Directory.CreateTempSubdirectory("eggbloom-startup-");
            try
            {
                var start = new ProcessStartInfo("dotnet", [Game, "--frames", "2", "--data-dir", data.FullName])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var p = Process.Start(start)!;
                var stderr = p.StandardError.ReadToEndAsync();
                var text = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                _ = stderr.Result;
                var m = FirstFrame().Match(text);
                if (!m.Success)
                {
                    output.WriteLine($"Start-up: the game did not log its first frame (exit {p.ExitCode}).");
                    return 1;
                }

                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }

        times.Sort();
        var median = times[times.Count / 2];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Start-up to the first frame on screen, {Runs} launches: median {median:F0} ms, best {times[0]:F0} ms, worst {times[^1]:F0} ms; goal <= {GoalMs:F0} ms: {(median <= GoalMs ? "ok" : "OVER")}"));
        return 0;
    }

    [GeneratedRegex(@"First frame on screen (\d+) ms")]
    private static partial Regex FirstFrame();
}

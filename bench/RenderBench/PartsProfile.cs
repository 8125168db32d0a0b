/*
 * Runs each case's engine for a warm-up and a measured stretch and prints one row of medians per
 * case. One stopwatch serves the whole frame: it starts inside the engine's draw callback, is read
 * at the end of the scene pass and again after the UI, then restarts for the blit and for the
 * present. Game code runs before that callback, so it is in none of the columns. The window must
 * already be open, because the drains need a current GL context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Eggbloom.Desktop;
using Eggbloom.Platform;
using Raylib_cs;

namespace Eggbloom.RenderBench;

/// <summary>
/// Times the parts of a drawn frame: the scene pass, the UI pass, the blit to the window and the
/// present. The GL queue is drained between parts, so each part carries its own GPU work.
/// </summary>
internal static partial class PartsProfile
{
    /// <summary>
    /// Blocks until the GPU has finished all the commands issued so far. Without it a clock reading
    /// would show only the time to queue work, and the cost would land in a later part.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public static int Run(Window window, IEnumerable<(string Name, Func<Engine> Build)> cases, int warmup, int measured)
    {
        Console.WriteLine($"Frame parts at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: median ms of {measured} frames, GL drained between parts");
        Console.WriteLine($"{"scene",-42} {"scene",8} {"ui",8} {"blit",8} {"present",8} {"submit",8}");
        foreach (var (name, build) in cases)
        {
            var engine = build();
            var parts = new List<double>[4];
            for (var k = 0; k < parts.Length; k++)
            {
                parts[k] = [];
            }

            var sw = new Stopwatch();
            var cpu = new List<double>();
            for (var i = 0; i < warmup + measured; i++)
            {
                window.PrepareView(engine);
                double a = 0, b = 0, c = 0;
                Raylib.BeginDrawing();
                engine.Frame(1f / 60f, default, () =>
                {
                    // Empties the queue first, so work left from before the callback is not
                    // charged to the scene.
                    GlFinish();
                    sw.Restart();
                    window.DrawView(engine, () =>
                    {
                        // raylib holds batched vertices back; flushing them here counts their
                        // submission as scene time, before the drain adds the GPU's share.
                        Rlgl.DrawRenderBatchActive();
                        cpu.Add(sw.Elapsed.TotalMilliseconds);
                        GlFinish();
                        a = sw.Elapsed.TotalMilliseconds;
                    });
                    GlFinish();
                    b = sw.Elapsed.TotalMilliseconds;
                });
                sw.Restart();
                window.Composite();
                Rlgl.DrawRenderBatchActive();
                GlFinish();
                c = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                Raylib.EndDrawing();
                var d = sw.Elapsed.TotalMilliseconds;
                if (i >= warmup)
                {
                    parts[0].Add(a);
                    // Both readings come from one clock start: a = 3.0 and b = 4.2 give the UI 1.2
                    // ms.
                    parts[1].Add(b - a);
                    parts[2].Add(c);
                    parts[3].Add(d);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-42} {Median(parts[0]),8:0.00} {Median(parts[1]),8:0.00} {Median(parts[2]),8:0.00} {Median(parts[3]),8:0.00} {Median(cpu),8:0.00}"));
        }

        Console.WriteLine("scene: background and world until drawn; submit: the part of it spent handing the world to GL");

        return 0;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        // An even count takes the upper middle value: of 120 samples, index 60.
        return xs.Count == 0 ? 0 : xs[xs.Count / 2];
    }
}

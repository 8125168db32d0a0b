using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The flying-dragon game over a long autopiloted flight: per-frame game cost (everything but
/// drawing) and bytes allocated per frame over 100,000 frames, and the managed heap and the scene's
/// live objects near the start and at the end, which must stay flat while the endless world is
/// built ahead and removed behind. The autopilot taps the way a player does, through the pointer,
/// whenever the dragon sinks below the middle of the next opening.
/// </summary>
internal static class FlightBench
{
    private const float FrameTime = 1f / 60f;
    private const int Frames = 100_000;
    private const int WarmUpFrames = 3_000;

    /// <summary>The autopilot taps when the dragon is this far under the opening's middle and not rising fast.</summary>
    private const float AimBelow = 0.15f;

    private const float RisingFast = 0.6f;

    /// <summary>Past a group's middle by this much, the dragon is clear of its pillars.</summary>
    private const float ClearAfter = 1.0f;

    /// <summary>Past a group's middle by this much, the dragon may start down to a lower opening.</summary>
    private const float DescendAfter = 0.2f;

    private static readonly Vector2 TapPoint = new(1120f, 560f);

    public static int Run(TextWriter output)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), FrameTime = FrameTime }, SceneNames.FlyingDragon);
        ManageFlappyDragon.OpenMenu = false;
        host.Step();
        var dragonObject = host.Require("Dragon");
        var dragon = dragonObject.Get<DragonCastle>()!;
        var body = dragonObject.Get<RigidBody2D>()!;
        var held = false;

        var ms = new double[Frames];
        var bytes = new long[Frames];
        Snapshot start = default;
        for (var frame = 0; frame < WarmUpFrames + Frames; frame++)
        {
            if (frame == WarmUpFrames)
            {
                start = Snapshot.Take(host);
            }

            if (held)
            {
                host.PointerUp();
                held = false;
            }
            else if (body.IsKinematic || (dragonObject.Position.Y < Aim(host, dragonObject.Position.X) - AimBelow && body.Velocity.Y < RisingFast))
            {
                host.PointerDown(TapPoint);
                held = true;
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            var elapsed = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame >= WarmUpFrames)
            {
                ms[frame - WarmUpFrames] = elapsed;
                bytes[frame - WarmUpFrames] = allocated;
            }

            if (dragon.Stopped)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the autopilot crashed at frame {frame} after {dragon.Collected} diamonds at ({dragonObject.Position.X:F2}, {dragonObject.Position.Y:F2}) aiming at {Aim(host, dragonObject.Position.X - 2f):F1}: the benchmark no longer measures a long flight"));
                return 1;
            }
        }

        var end = Snapshot.Take(host);
        var sorted = ms.Order().ToArray();
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var zero = bytes.Count(b => b == 0);
        var seconds = Frames * FrameTime;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Flying-dragon game, autopiloted flight: {Frames} frames ({seconds / 60f:F1} minutes of game time) after {WarmUpFrames} warm-up frames"));
        output.WriteLine($"{"frames",7} {"mean ms",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",8} {"0-B frames",10}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Frames,7} {ms.Average(),8:F4} {At(0.5),8:F4} {At(0.99),8:F4} {sorted[^1],8:F3} {bytes.Average(),8:F1} {zero,10}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"diamonds collected: {dragon.Collected}; dragon x {dragonObject.Position.X:F0}"));
        output.WriteLine($"{"",12} {"heap KB",9} {"objects",8} {"2D bodies",9} {"groups",7} {"tiles",6}");
        output.WriteLine(start.Format("start"));
        output.WriteLine(end.Format("end"));
        output.WriteLine("heap: GC.GetTotalMemory after a full collection; objects: every scene object in the scene tree.");
        return 0;
    }

    /// <summary>
    /// The height to keep: the middle of the opening the dragon is in or heading for until it is
    /// clear of it; when the next opening is lower, it starts down once past the middle.
    /// </summary>
    private static float Aim(HeadlessHost host, float x)
    {
        float ax = float.MaxValue, ay = 0f, bx = float.MaxValue, by = 0f;
        foreach (var r in host.Engine.Roots)
        {
            if (r.Name != "Obstacles" || r.IsDestroyed || r.Position.X + ClearAfter <= x)
            {
                continue;
            }

            var p = r.Position;
            if (p.X < ax)
            {
                (bx, by) = (ax, ay);
                (ax, ay) = (p.X, p.Y);
            }
            else if (p.X < bx)
            {
                (bx, by) = (p.X, p.Y);
            }
        }

        if (ax == float.MaxValue)
        {
            return 0f;
        }

        return bx != float.MaxValue && by < ay && x > ax + DescendAfter ? by : ay;
    }

    private readonly record struct Snapshot(long HeapBytes, int Objects, int Bodies, int Groups, int Tiles)
    {
        public static Snapshot Take(HeadlessHost host)
        {
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            var objects = 0;
            var groups = 0;
            var tiles = 0;
            foreach (var r in host.Engine.Roots)
            {
                objects += Count(r);
                groups += r.Name == "Obstacles" ? 1 : 0;
                tiles += r.Name == "BG" ? 1 : 0;
            }

            return new Snapshot(heap, objects, host.Engine.Physics2D.LiveBodyCount, groups, tiles);
        }

        public string Format(string when) =>
            string.Create(CultureInfo.InvariantCulture, $"{when,12} {HeapBytes / 1024,9} {Objects,8} {Bodies,9} {Groups,7} {Tiles,6}");

        private static int Count(SceneObject o)
        {
            var n = 1;
            for (var i = 0; i < o.ChildCount; i++)
            {
                n += Count(o.GetChild(i));
            }

            return n;
        }
    }
}

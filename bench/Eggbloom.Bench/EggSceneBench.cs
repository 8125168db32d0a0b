using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The egg scene's per-frame game cost (everything but drawing) and its bytes allocated per frame,
/// driven through the headless host: a still egg, then the shell knocked off piece by piece while
/// the pieces fall, then the chocolate falling apart, then the toy's reveal with its burst. Each
/// phase is measured frame by frame after a full warm-up egg, so the first-use costs (JIT, mesh
/// shapes) are not counted.
/// </summary>
internal static class EggSceneBench
{
    private const float FrameTime = 1f / 60f;
    private const int IdleFrames = 300;
    private const int FramesBetweenPieces = 8;
    private const int HoldFrames = 4;
    private const int ChocolateFrames = 120;
    private const int RevealFrames = 180;

    public static int Run(TextWriter output)
    {
        // A whole egg first: every code path runs once before anything is measured.
        _ = Play(measure: false);
        var phases = Play(measure: true);

        output.WriteLine("Egg scene, per-frame game cost (headless, no drawing), 1280 x 720, 60 frames a second");
        output.WriteLine(FramePhase.Header);
        foreach (var p in phases)
        {
            output.WriteLine(p.Format());
        }

        output.WriteLine("B/frame: bytes allocated on the game thread per frame (GC.GetAllocatedBytesForCurrentThread), mean over the phase.");
        output.WriteLine("Shell pieces falling: one piece knocked off every 8 frames by a still press; up to 14 pieces in the air at once.");
        return 0;
    }

    private static List<FramePhase> Play(bool measure)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), FrameTime = FrameTime }, SceneNames.Eggs);
        // As the menu's Play leaves them: the egg scene opens on its toy list.
        ManageToys.OpenList = true;
        ManageToys.NextSkins = false;
        host.Step();
        host.TapUi("Canvas/ListToys/Normal/Toy0");
        host.StepSeconds(1.2f);
        var eggs = host.Engine.BehavioursOf<Eggs>().Single();
        var phases = new List<FramePhase>();

        var idle = new FramePhase("egg still", measure, steady: true);
        for (var i = 0; i < IdleFrames; i++)
        {
            idle.Step(host);
        }

        phases.Add(idle);

        var falling = new FramePhase("shell pieces falling", measure);
        var missed = false;
        for (var guard = 0; eggs.LengthOfEggs > 1; guard++)
        {
            if (guard > 400)
            {
                throw new InvalidOperationException($"{eggs.LengthOfEggs - 1} shell pieces would not come off");
            }

            var before = eggs.LengthOfEggs;
            if (!missed && FrontPiece(host, eggs) is { } point)
            {
                host.PointerDown(point);
                for (var i = 0; i < HoldFrames; i++)
                {
                    falling.Step(host);
                }

                host.PointerUp();
                for (var i = HoldFrames; i < FramesBetweenPieces; i++)
                {
                    falling.Step(host);
                }

                missed = eggs.LengthOfEggs == before;
            }
            else
            {
                // No piece faces the viewer: turn the egg with a sweep over the sky.
                host.PointerDown(new Vector2(900f, 660f));
                falling.Step(host);
                for (var i = 1; i <= 10; i++)
                {
                    host.PointerMove(new Vector2(900f - 30f * i, 660f));
                    falling.Step(host);
                }

                host.PointerUp();
                falling.Step(host);
                missed = false;
            }
        }

        // Let the last pieces land and go.
        for (var i = 0; i < 130; i++)
        {
            falling.Step(host);
        }

        phases.Add(falling);

        var chocolate = new FramePhase("chocolate falling apart", measure);
        host.PointerDown(Screen(host, eggs.Candy.Position + new Vector3(0f, 0.2f, -0.7f)));
        chocolate.Step(host);
        chocolate.Step(host);
        host.PointerUp();
        for (var i = 2; i < ChocolateFrames; i++)
        {
            chocolate.Step(host);
        }

        phases.Add(chocolate);

        var reveal = new FramePhase("capsule burst, toy out", measure);
        host.PointerDown(Screen(host, eggs.Candy.Position + new Vector3(0f, 0f, -0.35f)));
        host.Step(2);
        host.PointerUp();
        host.StepSeconds(1.9f);
        for (var i = 0; i < RevealFrames; i++)
        {
            reveal.Step(host);
        }

        phases.Add(reveal);
        if (eggs.Toys is null)
        {
            throw new InvalidOperationException("the egg did not open: the benchmark no longer plays the scene it claims to measure");
        }

        return phases;
    }

    private static Vector2 Screen(HeadlessHost host, Vector3 world)
    {
        var p = host.Engine.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point over the shell piece that faces the camera most, where a finger would press.</summary>
    private static Vector2? FrontPiece(HeadlessHost host, Eggs eggs)
    {
        var egg = eggs.CurrentEgg;
        var centre = egg.Position;
        var camera = host.Engine.MainCamera!.Object.Position;
        Vector3? best = null;
        var bestFacing = 0.3f;
        for (var c = 1; c < egg.ChildCount; c++)
        {
            var piece = egg.GetChild(c);
            var toWorld = piece.LocalToWorld;
            foreach (var v in piece.Get<MeshView>()!.Mesh!.Positions)
            {
                var w = Vector3.Transform(v, toWorld);
                var facing = Vector3.Dot(Vector3.Normalize(w - centre), Vector3.Normalize(camera - w));
                if (facing > bestFacing)
                {
                    best = w;
                    bestFacing = facing;
                }
            }
        }

        return best is { } point ? Screen(host, point) : null;
    }
}

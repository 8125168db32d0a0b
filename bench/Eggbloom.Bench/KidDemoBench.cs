/*
 * Plays the same script of key presses twice through the headless game, and prints a table from
 * the second pass only. Each pass makes its own host and runs the phases on it in a fixed order,
 * so the kid enters a phase in the state the one before left him in. A kid who fails to come back
 * to idle ends the whole run with an exception.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The animation demo's per-frame game cost and bytes allocated per frame: the kid idling, the kid
/// held in each of its states in turn, and quick taps that keep its state machine fading. Played
/// once unmeasured first, so first-use costs are not counted.
/// </summary>
internal static class KidDemoBench
{
    private const float FrameTime = 1f / 60f;
    private const int IdleFrames = 300;
    private const int HoldFrames = 90;
    private const int BackFrames = 30;
    private const int Taps = 60;
    /// <summary>
    /// Fourteen keys make the held phase 14 × (90 + 30) = 1,680 frames. The 60 taps go round the
    /// string four times and then take its first four keys once more.
    /// </summary>
    private const string Keys = "WQERTYUIOPASDF";

    public static int Run(TextWriter output)
    {
        _ = Play(measure: false);
        var phases = Play(measure: true);
        output.WriteLine("Demo scene, per-frame game cost (headless, no drawing), 1280 x 720, 60 frames a second");
        output.WriteLine(FramePhase.Header);
        foreach (var p in phases)
        {
            output.WriteLine(p.Format());
        }

        output.WriteLine("Quick taps: a key down and up 6 frames apart, then the next key; most land inside a fade.");
        return 0;
    }

    private static List<FramePhase> Play(bool measure)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), FrameTime = FrameTime }, SceneNames.Demo);
        host.Step();
        var kid = host.Require("Kid").Get<Animator>()!;
        var idle = new FramePhase("kid idle", measure);
        for (var i = 0; i < IdleFrames; i++)
        {
            idle.Step(host);
        }

        var held = new FramePhase("each key held", measure);
        foreach (var key in Keys)
        {
            host.KeyDown(key);
            for (var i = 0; i < HoldFrames; i++)
            {
                held.Step(host);
            }

            host.KeyUp(key);
            for (var i = 0; i < BackFrames; i++)
            {
                held.Step(host);
            }

            // Each key must start from idle, so the kid has `BackFrames` (half a second) after the
            // release to return. A state that takes longer to leave needs a larger value here.
            if (!kid.IsInState(KidAnimations.Idle))
            {
                throw new InvalidOperationException($"{key} left the kid in {kid.CurrentState}");
            }
        }

        var taps = new FramePhase("quick taps", measure);
        // One tap lasts 12 frames, or 0.2 s, and the phase 720. Idle is not checked here, since
        // the next key is meant to come before the kid has settled.
        for (var t = 0; t < Taps; t++)
        {
            var key = Keys[t % Keys.Length];
            host.KeyDown(key);
            for (var i = 0; i < 6; i++)
            {
                taps.Step(host);
            }

            host.KeyUp(key);
            for (var i = 0; i < 6; i++)
            {
                taps.Step(host);
            }
        }

        return [idle, held, taps];
    }
}

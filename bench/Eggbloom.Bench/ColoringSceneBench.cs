/*
 * Plays one fixed coloring session twice on fresh headless hosts and prints a row for each phase
 * of the second. Run calls Play, which drives a single host through three phases in order, since
 * each phase starts from the scene the last one left. FramePhase steps the host and keeps the
 * samples; steps made directly on the host between phases go unrecorded.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Bench;

/// <summary>
/// The coloring book's per-frame game cost (everything but drawing) and bytes allocated per frame,
/// through the headless host: the selection panel, a picture open and still, then painting it
/// with a tap every few frames, each tap on another region in another colour. A whole session is
/// played first so first-use costs (JIT, the pictures' art, hit shapes) are not counted.
/// </summary>
internal static class ColoringSceneBench
{
    private const float FrameTime = 1f / 60f;
    private const int Picture = 5;
    private const int IdleFrames = 300;
    private const int Taps = 60;
    private const int FramesPerTap = 8;

    public static int Run(TextWriter output)
    {
        // With measure false the phases step the host but store no samples, so this result is
        // dropped: Format reads the last sorted sample and would throw on an empty list.
        _ = Play(measure: false);
        var phases = Play(measure: true);

        output.WriteLine("Coloring book, per-frame game cost (headless, no drawing), 1280 x 720, 60 frames a second");
        output.WriteLine($"{"phase",-24} {"frames",6} {"mean ms",8} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",9} {"0-B frames",10}");
        foreach (var p in phases)
        {
            output.WriteLine(p.Format());
        }

        output.WriteLine("B/frame: bytes allocated on the game thread per frame (GC.GetAllocatedBytesForCurrentThread), mean over the phase.");
        output.WriteLine($"Painting: a tap every {FramesPerTap} frames on the next region of the open picture, each in the next palette colour.");
        return 0;
    }

    private static List<FramePhase> Play(bool measure)
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences(), FrameTime = FrameTime }, SceneNames.Coloring);
        host.Step();
        var book = host.Engine.BehavioursOf<ManageColoring>().Single();
        var phases = new List<FramePhase>();

        var selection = new FramePhase("selection panel", measure);
        for (var i = 0; i < IdleFrames; i++)
        {
            selection.Step(host);
        }

        phases.Add(selection);
        // The tap and the step after it bypass FramePhase, so the cost of opening the picture
        // lands in neither phase.
        host.TapUi($"Canvas/PanelSelection/Card{Picture}/Picture{Picture}");
        host.Step();
        var art = ColoringPictures.Get(Picture);
        var open = new FramePhase("picture open, still", measure);
        for (var i = 0; i < IdleFrames; i++)
        {
            open.Step(host);
        }

        phases.Add(open);

        var painting = new FramePhase("painting", measure);
        var painted = 0;
        for (var t = 0; t < Taps; t++)
        {
            var region = t % art.RegionCount;
            // Index 0 is never chosen: with 13 colours, t = 11 gives 12 and t = 12 wraps to 1.
            book.Palette(1 + t % (book.PaletteColors.Length - 1));
            var point = Screen(host, ColoringScene.ToWorld(art.Centres[region]));
            host.PointerDown(point);
            painting.Step(host);
            host.PointerUp();
            // Starts at 1 because the press frame is already counted, making 8 frames a tap and
            // 480 in the phase.
            for (var i = 1; i < FramesPerTap; i++)
            {
                painting.Step(host);
            }

            // A painted region's child carries its colour index as its name, which shows whether
            // the tap landed.
            painted += book.OpenColoring!.GetChild(region).Name == book.SelectedColor.ToString(System.Globalization.CultureInfo.InvariantCulture) ? 1 : 0;
        }

        phases.Add(painting);
        // Integer arithmetic puts the limit at 54 of 60, so 53 throws.
        if (painted < Taps * 9 / 10)
        {
            throw new InvalidOperationException($"only {painted} of {Taps} taps painted their region: the benchmark no longer plays the scene it claims to measure");
        }

        return phases;
    }

    private static Vector2 Screen(HeadlessHost host, Vector2 world)
    {
        var p = host.Engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}

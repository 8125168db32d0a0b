/*
 * Follows input scripts from text to replay: parsing and its messages, loading from a file, the
 * input given on each frame, and a whole run on the headless host. A refused script is null with a
 * message that says what is wrong. Script frames count from 1 and LastFrame says how long a run
 * must go on, so the frame tests ask InputFor for frames 1 to LastFrame in order and collect the
 * answers. Frame f therefore sits at index f - 1 of the list.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Storage;

namespace Eggbloom.Tests.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// For lines that must parse: a refusal fails the test with the parser's own message rather
    /// than with a null reference later on.
    /// </summary>
    private static InputScript Parse(params string[] lines)
    {
        var s = InputScript.Parse(lines, "t.script", out var error);
        Assert.True(s is not null, error);
        return s;
    }

    /// <summary>
    /// The highest frame count depends on the start, because the command must end by frame 1000000:
    /// from frame 5 that leaves 999995, from frame 999000 it leaves 1000. A line may start no later
    /// than 999998, which leaves room for the two frames a tap takes.
    /// </summary>
    [Theory]
    [InlineData("0 tap 1 2", "--script: t.script line 1: \"0\" is not a frame number of 1 or more")]
    [InlineData("x tap 1 2", "--script: t.script line 1: \"x\" is not a frame number of 1 or more")]
    [InlineData("99999999999 tap 1 2", "--script: t.script line 1: frame 99999999999 is past the last frame a script may use (999998)")]
    [InlineData("5", "--script: t.script line 1: a command is missing after the frame")]
    [InlineData("5 wiggle 3 4", "--script: t.script line 1: cannot read \"wiggle 3 4\" (press X Y, move X Y, drag X Y FRAMES, tap X Y, release, shot FILE, keydown K, keyup K, key K [FRAMES]; a point may be @Path)")]
    [InlineData("5 press a b", "--script: t.script line 1: \"a b\" is not a point (X Y or @Path)")]
    [InlineData("5 press @", "--script: t.script line 1: a UI path is missing after @")]
    [InlineData("5 drag 1 2 0", "--script: t.script line 1: drag needs a frame count from 1 to 999995, so that it ends by frame 1000000 (got \"0\")")]
    [InlineData("5 drag 1 2 2147483647", "--script: t.script line 1: drag needs a frame count from 1 to 999995, so that it ends by frame 1000000 (got \"2147483647\")")]
    [InlineData("999000 drag 1 2 5000", "--script: t.script line 1: drag needs a frame count from 1 to 1000, so that it ends by frame 1000000 (got \"5000\")")]
    [InlineData("5 shot picture", "--script: t.script line 1: shot needs a file name ending in .png (got \"picture\")")]
    [InlineData("5 keydown 7", "--script: t.script line 1: \"7\" is not a letter key (A to Z)")]
    [InlineData("5 keyup WQ", "--script: t.script line 1: \"WQ\" is not a letter key (A to Z)")]
    [InlineData("5 key W 0", "--script: t.script line 1: key needs a frame count from 1 to 999995, so that it ends by frame 1000000 (got \"0\")")]
    [InlineData("999000 key W 5000", "--script: t.script line 1: key needs a frame count from 1 to 1000, so that it ends by frame 1000000 (got \"5000\")")]
    public void A_bad_line_gives_one_message_naming_it(string line, string expected)
    {
        Assert.Null(InputScript.Parse(["# a comment", line], "t.script", out var error));
        Assert.Equal(expected.Replace("line 1", "line 2", StringComparison.Ordinal), error);
    }

    [Fact]
    public void A_long_drag_ends_where_it_says_and_the_run_lasts_that_long()
    {
        var s = Parse("10 press 0 0", "11 drag 100 0 999900");
        // The end is the start frame plus the count, 999911 here, which is still within the limit
        // of 1000000.
        Assert.Equal(11 + 999900, s.LastFrame);
    }

    [Fact]
    public void A_folder_a_missing_file_and_a_huge_file_each_give_a_clear_line()
    {
        using var folder = new TempFolder();
        Assert.Null(InputScript.Load(folder.Root, out var error));
        Assert.Equal($"--script: {folder.Root} is a folder, not a script file", error);

        var missing = folder.Sub("none.script");
        Assert.Null(InputScript.Load(missing, out error));
        Assert.Equal($"--script: no such file {missing}", error);

        var huge = folder.Sub("huge.script");
        // One byte over the limit, so the size alone must get the file refused.
        File.WriteAllBytes(huge, new byte[InputScript.MaxFileBytes + 1]);
        Assert.Null(InputScript.Load(huge, out error));
        Assert.StartsWith($"--script: {huge} is too large for a script", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Presses_moves_drags_and_releases_arrive_on_their_frames()
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() });
        var s = Parse("2 press 100 100", "3 drag 200 100 4", "9 release", "12 tap 40 700");
        var seen = new List<InputFrame>();
        for (var f = 1; f <= s.LastFrame; f++)
        {
            seen.Add(s.InputFor(f, host.Engine));
        }

        // Script points are view pixels from the top-left; the engine's are from the bottom-left.
        Assert.True(seen[1].PointerPressed && seen[1].PointerHeld);
        // The view is 720 pixels high, so a script y of 100 becomes 720 - 100 = 620.
        Assert.Equal(new Vector2(100, 620), seen[1].PointerPosition);
        // The drag covers 100 pixels in 4 frames, 25 on each. It has already moved on its own
        // first frame, 3, and arrives on frame 6, which is index 5.
        Assert.Equal(new Vector2(125, 620), seen[2].PointerPosition);
        Assert.Equal(new Vector2(200, 620), seen[5].PointerPosition);
        Assert.True(seen[8].PointerReleased && !seen[8].PointerHeld);
        Assert.Equal(new Vector2(40, 20), seen[11].PointerPosition);
        Assert.True(seen[11].PointerPressed);
        // A tap presses on its own frame and releases two frames later, 12 and 14 here, which is
        // why the script lasts until frame 14.
        Assert.True(seen[13].PointerReleased);
        Assert.Equal(14, s.LastFrame);
    }

    [Fact]
    public void Key_lines_press_and_release_letters_on_their_frames()
    {
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = new MemoryPreferences() });
        var s = Parse("2 keydown w", "2 keydown Q", "5 keyup W", "7 key E", "9 key R 3");
        var seen = new List<InputFrame>();
        for (var f = 1; f <= s.LastFrame; f++)
        {
            seen.Add(s.InputFor(f, host.Engine));
        }

        // Each letter is one bit, so the two keydown lines on frame 2 merge into one mask. A key
        // line without a count releases after two frames: E goes down on 7 and up on 9, the frame
        // on which R goes down. R, with a count of 3, comes up on 12. Q has no keyup line and gets
        // no release.
        uint Bits(params char[] keys) => keys.Aggregate(0u, (b, k) => b | InputFrame.KeyBit(k));
        (uint Down, uint Up)[] expected =
        [
            (0, 0), (Bits('W', 'Q'), 0), (0, 0), (0, 0), (0, Bits('W')), (0, 0), (Bits('E'), 0),
            (0, 0), (Bits('R'), Bits('E')), (0, 0), (0, 0), (0, Bits('R')),
        ];
        Assert.Equal(expected, seen.Select(i => (i.KeysPressed, i.KeysReleased)));
        Assert.All(seen, i => Assert.False(i.PointerPressed || i.PointerHeld));
    }

    [Fact]
    public void The_headless_host_replays_a_window_script_and_the_consent_is_stored()
    {
        var prefs = new MemoryPreferences();
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs });
        var shots = new List<string>();
        var s = Parse("10 tap @Canvas/GDPR/Card/Accept", "30 tap @Canvas/GDPR/Card/Ok", "40 shot /tmp/never-written.png");

        // Play hands each shot's file name to the delegate, so the list records the request and no
        // picture is written.
        host.Play(s, shots.Add);

        Assert.Equal(1, prefs.GetInt(StoreKeys.Consent));
        Assert.False(host.Require("Canvas/GDPR").Active);
        Assert.Equal(["/tmp/never-written.png"], shots);
    }
}

/*
 * Checks how a window's size, position and fullscreen flag are saved to a small text file, read
 * back, and then reconciled with the command line and the monitors. Save and Load are exercised on
 * the file itself, Parse on plain text, Open on a whole start, and Fit and Choose on placements
 * held in memory. xUnit builds a new instance for every test case, so each one works in its own
 * temporary folder with its own log, and only the static placements and monitors are shared.
 */
using Eggbloom.Platform;

namespace Eggbloom.Desktop.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    private static readonly WindowPlacement Defaults = new(1280, 720, null, null, false);
    private static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    private static readonly MonitorArea RightScreen = new(1366, 0, 2560, 1440);

    /// <summary>
    /// The random part of the name keeps test classes or runs that overlap in time from seeing each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "eggbloom-desktop-tests-" + Guid.NewGuid().ToString("N"));
    private readonly GameLog _log = new();

    public WindowMemoryTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, WindowMemory.FileName);

    [Theory]
    [InlineData(1600, 900, 120, 64, false)]
    [InlineData(800, 600, null, null, false)]
    [InlineData(1024, 576, -20, 30, true)]
    public void A_saved_window_is_restored_on_the_next_start(int width, int height, int? x, int? y, bool fullscreen)
    {
        var saved = new WindowPlacement(width, height, x, y, fullscreen);
        Assert.True(WindowMemory.Save(FilePath, saved, _log));

        // No size or fullscreen is requested here, so the result can only come from the file or
        // from the defaults, and none of the saved rows equals the defaults.
        var memory = WindowMemory.Open(_dir, _log, requestedSize: null, requestedFullscreen: false, Defaults);

        Assert.Equal(saved, memory.Start);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_saved_size_larger_than_the_screen_is_shrunk_to_fit_it()
    {
        WindowMemory.Save(FilePath, new WindowPlacement(3840, 2160, 0, 0, false), _log);

        var start = WindowMemory.Open(_dir, _log, null, false, Defaults).Start;
        // Open knows nothing of monitors and hands back the saved 3840x2160; the shrinking to the
        // screen is a separate step done by Fit.
        var fitted = WindowMemory.Fit(start, [Laptop], clampSize: true);

        Assert.Equal(new WindowPlacement(1366, 768, 0, 0, false), fitted);
    }

    /// <summary>
    /// Expected values follow from the two monitors, which span x from 0 to 1366 and from 1366 to
    /// 3926. A window 1000 wide at x 3500 would end at 4500, so it moves back to 3926 - 1000 =
    /// 2926. One 2400 wide at x 1500 ends at 3900 and stays. On the laptop, 2400x1300 becomes
    /// 1366x768, each side capped on its own without keeping the proportions. Static initializers
    /// run in textual order, so this field must stay below Defaults, which it reads.
    /// </summary>
    private static readonly Dictionary<string, (WindowPlacement? Saved, (int, int)? Size, bool Fullscreen, WindowPlacement Expected)> ChoiceCases = new()
    {
        ["nothing saved: the defaults"] = (null, null, false, Defaults),
        ["--size wins over the memory: windowed, not shrunk, in the corner of its monitor"] = (new WindowPlacement(900, 500, 10, 10, true), (2000, 1000), false, new WindowPlacement(2000, 1000, 0, 0, false)),
        ["--size and --fullscreen together"] = (new WindowPlacement(900, 500, 10, 10, false), (1000, 700), true, new WindowPlacement(1000, 700, 10, 10, true)),
        ["--fullscreen wins over a windowed memory"] = (new WindowPlacement(900, 500, 10, 10, false), null, true, new WindowPlacement(900, 500, 10, 10, true)),
        ["too large for the laptop"] = (new WindowPlacement(2400, 1300, 5, 5, false), null, false, new WindowPlacement(1366, 768, 0, 0, false)),
        ["off every monitor: the position is dropped"] = (new WindowPlacement(800, 600, 9000, 9000, false), null, false, new WindowPlacement(800, 600, null, null, false)),
        ["on the second monitor: kept, and sized to that one"] = (new WindowPlacement(2400, 1300, 1500, 100, false), null, false, new WindowPlacement(2400, 1300, 1500, 100, false)),
        ["hanging off the right edge: pulled back on"] = (new WindowPlacement(1000, 600, 3500, 50, false), null, false, new WindowPlacement(1000, 600, 2926, 50, false)),
    };

    /// <summary>
    /// Only the case names go through xUnit, and the test looks the values up again. Names must be
    /// unique, because a repeated key in the dictionary initializer silently replaces the earlier
    /// case.
    /// </summary>
    public static TheoryData<string> Choices => [.. ChoiceCases.Keys];

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_command_line_and_the_monitors_shape_the_remembered_window(string why)
    {
        var (saved, size, fullscreen, expected) = ChoiceCases[why];
        var chosen = WindowMemory.Choose(saved, size, fullscreen, Defaults, [Laptop, RightScreen]);
        Assert.True(expected == chosen, $"{why}: expected {expected}, got {chosen}");
    }

    [Theory]
    [InlineData(new string[0], 1600, 900, true)]
    [InlineData(new[] { "--size", "1280x720" }, 1280, 720, false)]
    [InlineData(new[] { "--fullscreen" }, 1600, 900, true)]
    [InlineData(new[] { "--size=1000x600", "--fullscreen" }, 1000, 600, true)]
    public void The_command_line_as_typed_wins_over_the_memory(string[] args, int width, int height, bool fullscreen)
    {
        // Remembered: a large fullscreen window. Even a --size equal to the default counts as asked for.
        WindowMemory.Save(FilePath, new WindowPlacement(1600, 900, null, null, true), _log);
        // A parse failure returns null, and its message then becomes the text of the failed
        // assertion.
        var options = GameOptions.Parse(args, out var error);
        Assert.True(options is not null, error);

        var start = WindowMemory.Open(_dir, _log, options).Start;

        // Position is left out of the comparison, since these cases concern only size and
        // fullscreen.
        Assert.Equal((width, height, fullscreen), (start.Width, start.Height, start.Fullscreen));
    }

    /// <summary>
    /// Each text breaks a different rule: a missing height or width, a width out of range, a
    /// negative height, a fullscreen value that is not accepted, a number in exponent form, binary
    /// noise, and no content at all.
    /// </summary>
    [Theory]
    [InlineData("width=1280\n")]
    [InlineData("height=720\nfullscreen=0\n")]
    [InlineData("width=99999\nheight=720\n")]
    [InlineData("width=1280\nheight=-720\n")]
    [InlineData("width=1280\nheight=720\nfullscreen=yes\n")]
    [InlineData("width=1e3\nheight=720\n")]
    [InlineData("\u0000\u0001\u0002garbage")]
    [InlineData("")]
    public void A_damaged_file_is_ignored_and_said_so(string text)
    {
        File.WriteAllText(FilePath, text);

        Assert.Null(WindowMemory.Load(FilePath, _log));
        // This is checked before Open runs, so the line must come from Load itself.
        Assert.Contains(_log.Lines, l => l.StartsWith("Window memory ignored", StringComparison.Ordinal));
        Assert.Equal(Defaults, WindowMemory.Open(_dir, _log, null, false, Defaults).Start);
    }

    [Fact]
    public void An_oversized_file_is_not_read()
    {
        // The text starts with a valid size, so a reader that skipped the length check could still
        // find a usable window in it.
        File.WriteAllText(FilePath, "width=1280\nheight=720\n" + new string('#', 10_000));
        Assert.Null(WindowMemory.Load(FilePath, _log));
        Assert.Contains(_log.Lines, l => l.Contains("too large", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("width=1000\nheight=600\nx=40\n", null, null)]
    [InlineData("# comment\r\nwidth = 1000\r\nheight = 600\r\nx=40\r\ny=-8\r\nnext-version-key=abc\r\n", 40, -8)]
    public void Positions_need_both_coordinates_and_unknown_keys_are_skipped(string text, int? x, int? y)
    {
        // A lone x is discarded together with the missing y, giving null for both. The second text
        // also covers CRLF line ends, spaces around the equals sign, a comment and a negative
        // coordinate. Neither text names fullscreen, which then counts as false.
        var p = WindowMemory.Parse(text);
        Assert.Equal(new WindowPlacement(1000, 600, x, y, false), p);
    }

    [Fact]
    public void A_failed_save_keeps_the_old_file_whole_and_leaves_no_temporary_file()
    {
        var old = new WindowPlacement(1111, 666, 1, 2, false);
        Assert.True(WindowMemory.Save(FilePath, old, _log));
        var before = File.ReadAllText(FilePath);

        // A folder where the file's temporary twin would go makes the write fail.
        var blocker = $"{FilePath}.{Environment.ProcessId}.tmp";
        Directory.CreateDirectory(blocker);
        Assert.False(WindowMemory.Save(FilePath, new WindowPlacement(800, 600, null, null, true), _log));
        // The delete is not recursive, so it would throw if the failed save had left something
        // inside the folder.
        Directory.Delete(blocker);

        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Contains(_log.Lines, l => l.StartsWith("Window memory not saved", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Saving_into_a_missing_folder_fails_with_a_log_line_and_no_exception()
    {
        // The folder "gone" is never created, and Save is expected to report failure instead of
        // creating it.
        var path = Path.Combine(_dir, "gone", WindowMemory.FileName);
        Assert.False(WindowMemory.Save(path, Defaults, _log));
        Assert.Contains(_log.Lines, l => l.StartsWith("Window memory not saved", StringComparison.Ordinal));
    }
}

/*
 * Attaches a file sink to a GameLog and checks the file it leaves: lines appended with a time and
 * process stamp, a full file rotated away, and a missing or blocked folder answered with one
 * warning. The tests write through the log, not the sink, and read the file once the sink's using
 * block has closed it. A fixed clock makes the stamp predictable, and Text strips it where only
 * the message matters.
 */
using System.Text.RegularExpressions;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new();
    private readonly StringWriter _warnings = new();
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 12, 25, 9, 30, 0, 125, TimeSpan.Zero));

    public void Dispose()
    {
        _warnings.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Log_lines_are_appended_to_the_file_in_the_state_folder()
    {
        var stateDir = _folder.Sub("state", "eggbloom");
        Directory.CreateDirectory(stateDir);
        File.WriteAllLines(Path.Combine(stateDir, FileLogSink.FileName), ["from before"]);

        using (var sink = FileLogSink.Attach(_log, stateDir, _warnings, _clock, "1.2.3"))
        {
            Assert.NotNull(sink);
            _log.Write("Banner loaded");
            _log.Write("184");
        }

        var lines = File.ReadAllLines(Path.Combine(stateDir, FileLogSink.FileName));
        Assert.Equal("from before", lines[0]);
        var stamp = $"2026-12-25T09:30:00.125Z [{Environment.ProcessId}] ";
        // Attach writes the started line itself, ahead of the first Write, so three lines follow
        // the old one.
        Assert.Equal([stamp + "Eggbloom 1.2.3 started", stamp + "Banner loaded", stamp + "184"], lines[1..]);
        Assert.Empty(_warnings.ToString());
    }

    [Fact]
    public void A_full_file_is_rotated_to_dot_one_and_a_new_one_begun()
    {
        var stateDir = _folder.Sub("state");
        var path = Path.Combine(stateDir, FileLogSink.FileName);
        Directory.CreateDirectory(stateDir);
        File.WriteAllText(path + ".1", "oldest");
        // One byte over RotateBytes with the newline. The .1 file must end up with just that
        // length, which shows that "oldest" was replaced and not added to.
        File.WriteAllText(path, new string('x', (int)FileLogSink.RotateBytes) + "\n");

        using (FileLogSink.Attach(_log, stateDir, _warnings, _clock, "1.2.3"))
        {
            _log.Write("after the rotation");
        }

        Assert.Equal(["Eggbloom 1.2.3 started", "after the rotation"], File.ReadAllLines(path).Select(Text));
        Assert.Equal(FileLogSink.RotateBytes + 1, new FileInfo(path + ".1").Length);
    }

    [Theory]
    [InlineData("under-a-file")]
    [InlineData("no-folder")]
    public void Without_a_writable_state_folder_one_warning_is_printed_and_logging_goes_on(string layout)
    {
        var blocker = _folder.Sub("blocker");
        File.WriteAllText(blocker, "a file");
        // A folder cannot be created beneath a regular file; null stands for having no state
        // folder at all.
        var stateDir = layout == "under-a-file" ? Path.Combine(blocker, "eggbloom") : null;
        var console = new List<string>();
        _log.AddSink(console.Add);

        var sink = FileLogSink.Attach(_log, stateDir, _warnings, _clock, "1.2.3");
        // Written after Attach has given up, to show that the log's other sinks still get their
        // lines.
        _log.Write("still logged");

        Assert.Null(sink);
        var warning = Assert.Single(_warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Warning: ", warning, StringComparison.Ordinal);
        Assert.EndsWith("logging to the console only.", warning, StringComparison.Ordinal);
        Assert.Equal(["still logged"], console);
    }

    /// <summary>A log file line's own text, after its time and process stamp.</summary>
    internal static string Text(string fileLine)
    {
        // A line ending in "Z [42] hello" gives "hello"; a line of any other shape fails the test.
        var match = Regex.Match(fileLine, @"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z \[\d+\] (.*)$");
        Assert.True(match.Success, $"not a stamped log line: \"{fileLine}\"");
        return match.Groups[1].Value;
    }
}

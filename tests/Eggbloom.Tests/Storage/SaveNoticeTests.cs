/*
 * Runs a small headless scene to check when the toast about failed saving comes and goes, and that
 * pausing the app flushes the store after the pause hooks have run. Host builds the scene around
 * one large button, installs the notice and starts the engine, which the tests then step by hand.
 * The first test hands problems straight to SaveNotice.Report; the second reads the calls that
 * RecordingStore has listed.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

/// <summary>The notice the grown-up sees when saving fails, and the save made when the app goes to the background.</summary>
public sealed class SaveNoticeTests
{
    private const string Card = SaveNoticeToast.RootName + "/Card";

    private int _presses;

    [Fact]
    public void The_notice_shows_the_problem_lets_presses_through_and_goes_after_a_few_seconds_even_while_time_stands_still()
    {
        var host = Host(new MemoryPreferences(), out var notice);
        var toast = Toast(host);
        host.Step();
        Assert.False(toast.Showing);

        notice.Report(new SaveProblem(SaveProblemKind.DiskFull, "database or disk is full"));
        host.Step();
        Assert.True(toast.Showing);
        Assert.Equal("Your progress can't be saved: the disk is full", toast.Text);

        // The game under the card still takes the press.
        host.Tap(host.ScreenPointOf(Card));
        Assert.Equal(1, _presses);

        // A scale of 0 stops game time, so the toast has to count the steps' unscaled time. One
        // second short of ShowSeconds it still shows; 1.1 seconds later, 0.1 past the limit, it is
        // gone.
        host.Engine.Time.Scale = 0f;
        host.StepSeconds(SaveNoticeToast.ShowSeconds - 1f);
        Assert.True(toast.Showing);
        host.StepSeconds(1.1f);
        Assert.False(toast.Showing);

        // Another reason shows it again; saving working again takes it away at once.
        notice.Report(new SaveProblem(SaveProblemKind.ReadOnly, "attempt to write a readonly database"));
        host.Step();
        Assert.Equal("Your progress can't be saved: the save file is read-only", toast.Text);
        notice.Report(null);
        host.Step();
        Assert.False(toast.Showing);
    }

    [Fact]
    public void Going_to_the_background_saves_after_the_pause_hooks_have_written()
    {
        var store = new RecordingStore();
        var host = Host(store, out _);
        host.Engine.Add(new SceneObject("Writer")).Add(new WritesOnPause());
        host.Step();

        host.SetAppPaused(true);

        // The order is what counts here: a flush ahead of the hook would leave the hook's write
        // out of the save.
        Assert.Equal(["set Rating=0", $"flush {Engine.PauseSaveWait.TotalSeconds} s"], store.Calls);
        host.SetAppPaused(false);
        // Still two calls, so coming back to the foreground neither writes nor flushes.
        Assert.Equal(2, store.Calls.Count);
    }

    private HeadlessHost Host(IPreferences store, out SaveNotice notice)
    {
        var scene = new SceneBuilder("NoticeScene", _ =>
        {
            var canvas = UiKit.Canvas();
            // Centred and large enough to lie under the card, so a tap aimed at the card reaches
            // this button if the card lets it through.
            UiKit.Button(canvas, "Game", null, UiKit.Center, Vector2.Zero, new Vector2(1280, 720), () => _presses++);
            return [canvas];
        });
        var host = new HeadlessHost([scene], new HeadlessOptions { Preferences = store });
        notice = SaveNotice.Install(host.Engine, store);
        host.Start();
        return host;
    }

    private static SaveNoticeToast Toast(HeadlessHost host) => host.Require(SaveNoticeToast.RootName).Get<SaveNoticeToast>()!;

    private sealed class WritesOnPause : Behaviour
    {
        protected override void OnAppPause(bool paused)
        {
            // Keeps the write to the pause alone, as a write on resuming would add a third call to
            // the list.
            if (paused)
            {
                World.Preferences.SetInt("Rating", 0);
            }
        }
    }

    private sealed class RecordingStore : IPreferences
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Reads are not recorded, so they cannot disturb the expected list of calls.
        /// </summary>
        public int GetInt(string key) => 0;

        public void SetInt(string key, int value) => Calls.Add($"set {key}={value}");

        public bool Flush(TimeSpan timeout)
        {
            Calls.Add($"flush {timeout.TotalSeconds} s");
            return true;
        }
    }
}

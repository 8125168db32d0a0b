/*
 * Checks when a requested scene takes over from the running one, with Engine.LoadsWaitForContent
 * on and off. A load is held back in two ways: by a task returned from the scene builder's content
 * callback, and by the engine's ReadyToShow callback. The tests step the host until the scene name
 * changes or the callback has been asked often enough. Where the build runs on another thread, the
 * loops also sleep between steps, and a cap on the frames turns a hang into a failure.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.EngineCore;

public class SceneContentWaitTests
{
    /// <summary>
    /// Most frames a load may take once its content is ready. Loops that wait for a background
    /// build allow 25 times as many, 500 frames with a sleep of 1 ms in each.
    /// </summary>
    private const int FrameCap = 20;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_waits_for_the_scene_content_only_when_the_engine_lets_loads_wait(bool wait)
    {
        var content = new TaskCompletionSource();
        var prepared = 0;
        var scenes = new ISceneBuilder[]
        {
            new SceneBuilder("First", _ => [new SceneObject("FirstRoot")]),
            new SceneBuilder("Second", _ => [new SceneObject("SecondRoot")], _ =>
            {
                // Counts how often content is asked for. The task handed back is the same each
                // time and stays unfinished until the test completes it.
                prepared++;
                return content.Task;
            }),
        };
        var host = new HeadlessHost(scenes).Start("First");
        host.Engine.LoadsWaitForContent = wait;

        host.Engine.LoadScene("Second");
        host.Step(5);

        if (!wait)
        {
            Assert.Equal("Second", host.SceneName);
            // When loads do not wait, the content callback is not called at all, so the unfinished
            // task cannot hold the scene back.
            Assert.Equal(0, prepared);
            return;
        }

        // The first scene runs on, its objects alive, while the content is being built.
        Assert.Equal("First", host.SceneName);
        Assert.NotNull(host.Find("FirstRoot"));
        Assert.True(prepared >= 1);

        content.SetResult();
        for (var i = 0; host.SceneName != "Second"; i++)
        {
            Assert.True(i < FrameCap, $"the scene did not load within {FrameCap} frames of its content being ready");
            host.Step();
        }

        Assert.NotNull(host.Find("SecondRoot"));
        Assert.Null(host.Find("FirstRoot"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_loaded_while_loads_wait_is_built_off_the_frame_thread(bool contentReady)
    {
        var content = new TaskCompletionSource();
        // Covers content that is complete before the load is requested; in the other case it
        // completes from a pool thread while frames are running.
        if (contentReady)
        {
            content.SetResult();
        }

        var frameThread = Environment.CurrentManagedThreadId;
        var builtOn = new List<int>();
        var scenes = new ISceneBuilder[]
        {
            new SceneBuilder("First", _ => [new SceneObject("FirstRoot")]),
            new SceneBuilder("Second", _ =>
            {
                // The build runs on another thread than the one that reads the list at the end of
                // the test, so both sides take the lock.
                lock (builtOn)
                {
                    builtOn.Add(Environment.CurrentManagedThreadId);
                }

                return [new SceneObject("SecondRoot")];
            }, _ => content.Task),
        };
        var host = new HeadlessHost(scenes).Start("First");
        host.Engine.LoadsWaitForContent = true;

        host.Engine.LoadScene("Second");
        host.Step();
        host.Engine.LoadScene("Second"); // asked again while the first build is under way
        // TrySetResult rather than SetResult, which would throw in the case where the content was
        // completed above.
        _ = Task.Run(content.TrySetResult);
        for (var i = 0; host.SceneName != "Second"; i++)
        {
            Assert.True(i < FrameCap * 25, "the scene built in the background never loaded");
            host.Step();
            // Gives the background build time to finish; bare frames could use up the cap before
            // it does.
            Thread.Sleep(1);
        }

        Assert.NotNull(host.Find("SecondRoot"));
        Assert.Null(host.Find("FirstRoot"));
        lock (builtOn)
        {
            // LoadScene was called twice, yet the builder may run only once: the repeated request
            // must not start a second build.
            Assert.Single(builtOn);
            Assert.NotEqual(frameThread, builtOn[0]);
        }
    }

    [Fact]
    public void A_built_load_is_shown_only_once_the_view_says_it_is_ready_and_the_old_scene_plays_on_meanwhile()
    {
        var scenes = new ISceneBuilder[]
        {
            new SceneBuilder("First", _ => [new SceneObject("FirstRoot")]),
            new SceneBuilder("Second", _ => [new SceneObject("SecondRoot")]),
        };
        var host = new HeadlessHost(scenes).Start("First");
        host.Engine.LoadsWaitForContent = true;
        var asked = new List<IReadOnlyList<SceneObject>>();
        var ready = false;
        // Refuses until the test sets ready, and keeps the roots offered at each call so that they
        // can be compared.
        host.Engine.ReadyToShow = roots =>
        {
            asked.Add(roots);
            return ready;
        };

        host.Engine.LoadScene("Second");
        // Waits for three refusals, so the checks below cover repeated asking: the same list is
        // offered each time while the first scene plays on.
        for (var i = 0; asked.Count < 3; i++)
        {
            Assert.True(i < FrameCap * 25, "the view was never asked about the built scene");
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal("First", host.SceneName);
        Assert.NotNull(host.Find("FirstRoot"));
        Assert.All(asked, roots => Assert.Same(asked[0], roots));
        Assert.Equal("SecondRoot", Assert.Single(asked[0]).Name);
        // SecondRoot exists by now, but it is not part of the running world until the view agrees.
        Assert.Null(host.Find("SecondRoot"));

        ready = true;
        host.Step();

        Assert.Equal("Second", host.SceneName);
        // The object shown is the very one offered to the view, not the product of another build.
        Assert.Same(asked[0][0], host.Find("SecondRoot"));
        var count = asked.Count;
        // A scene that has been shown must not be offered again in later frames.
        host.Step(3);
        Assert.Equal(count, asked.Count);
    }

    [Fact]
    public void The_view_is_not_asked_when_loads_do_not_wait()
    {
        var scenes = new ISceneBuilder[]
        {
            new SceneBuilder("First", _ => [new SceneObject("FirstRoot")]),
            new SceneBuilder("Second", _ => [new SceneObject("SecondRoot")]),
        };
        var host = new HeadlessHost(scenes).Start("First");
        host.Engine.ReadyToShow = _ => throw new InvalidOperationException("asked");

        host.Engine.LoadScene("Second");
        host.Step();

        Assert.Equal("Second", host.SceneName);
    }

    [Fact]
    public void The_first_scene_starts_at_once_even_when_its_content_is_not_ready()
    {
        // Never completed, so a start that waited for its content would not bring up the scene.
        // The checks follow Start directly, without a step.
        var never = new TaskCompletionSource();
        var scenes = new ISceneBuilder[] { new SceneBuilder("Only", _ => [new SceneObject("Root")], _ => never.Task) };
        var host = new HeadlessHost(scenes);
        host.Engine.LoadsWaitForContent = true;

        host.Start("Only");

        Assert.Equal("Only", host.SceneName);
        Assert.NotNull(host.Find("Root"));
    }
}

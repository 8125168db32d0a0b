/*
 * Checks store keys and that a game given the same seed and input ends in the same state.
 * ScriptedRun sends fixed taps and drags without regard to what they hit, while PlayedGame plays
 * one egg through and asserts each stage on the way. Both reduce the state to a SHA-256 text
 * through Hash, and the tests compare the texts from two runs. Hash also draws from the random
 * streams, so it is part of the run and must be called at the same points in both.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.EggOpening;
using Eggbloom.Tests.Menu;

namespace Eggbloom.Tests.Shell;

public sealed class StoreKeyAndDeterminismTests
{
    [Theory]
    [InlineData("NormalToys", 0, "NormalToys0")]
    [InlineData("NormalToys", 10, "NormalToys10")]
    [InlineData("DragonToys", 3, "DragonToys3")]
    [InlineData("Coloring", 27, "Coloring27")]
    public void Indexed_keys_are_the_prefix_followed_by_the_decimal_index(string prefix, int index, string key) =>
        Assert.Equal(key, PrefKeys.Indexed(prefix, index));

    /// <summary>
    /// The store has no separate answer for a missing key, so callers see an unset value and a
    /// stored 0 alike.
    /// </summary>
    [Fact]
    public void A_key_never_written_reads_zero() => Assert.Equal(0, new MemoryPreferences().GetInt("BestScore"));

    [Fact]
    public void The_same_scripted_run_twice_gives_the_same_state()
    {
        var (hashA, sceneA) = ScriptedRun();
        var (hashB, sceneB) = ScriptedRun();
        Assert.Equal(SceneNames.Eggs, sceneA);
        Assert.Equal(sceneA, sceneB);
        Assert.Equal(hashA, hashB);
    }

    /// <summary>
    /// A whole game played twice from a fresh install: consent given and stored, Play, a toy
    /// chosen, its egg knocked open piece by piece with physics and random draws, the toy out and
    /// saved, then the egg scene loaded again. Each run must reach every one of those states before
    /// the two runs are compared; the comparison covers every object's placement, every rigid
    /// body's motion, the store, the log and the random streams.
    /// </summary>
    [Fact]
    public void A_played_game_gives_the_same_state_twice()
    {
        var a = PlayedGame();
        var b = PlayedGame();
        // Three checkpoints are compared in playing order, so the first failure tells at which
        // stage the runs parted.
        Assert.Equal(a.Falling, b.Falling);
        Assert.Equal(a.Opened, b.Opened);
        Assert.Equal(a.Reloaded, b.Reloaded);
    }

    private static (string Falling, string Opened, string Reloaded) PlayedGame()
    {
        var prefs = new MemoryPreferences();
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs, Seed = 4242 });
        host.Step();
        host.GiveConsent();
        Assert.Equal(1, prefs.GetInt(StoreKeys.Consent));

        var play = host.ScreenPointOf(MenuFixture.Play);
        // Waits until a hit test at the button's centre finds the button itself, since a tap sent
        // earlier could land on something else. 900 frames are 15 seconds of game time.
        StepUntil(host, () => host.Engine.HitTestUi(play)?.Object.Path == MenuFixture.Play, 900, "the Play button never took presses");
        host.TapUi(MenuFixture.Play);
        StepUntil(host, () => host.SceneName == SceneNames.Eggs, 900, "Play never reached the egg scene");
        host.Step();

        var eggs = EggHost.Attach(host);
        Assert.True(eggs.Toys.ListToys.ActiveInTree, "the egg scene did not open on its toy list");
        host.TapUi("Canvas/ListToys/Normal/Toy3");
        host.StepSeconds(1.1f);
        // Taken while the shell is whole, because it sets both the halfway mark and the least
        // number of haptic pulses expected later.
        var pieces = eggs.Pieces().Count;
        Assert.True(pieces > 0, "the chosen egg has no shell");
        eggs.KnockOffUntil(pieces / 2);
        // Makes sure that at least one piece is moving freely, otherwise the first hash would
        // compare no falling body.
        Assert.Contains(host.Engine.Roots.SelectMany(Tree), o => o.Get<RigidBody3D>() is { IsKinematic: false } && o.Name.StartsWith("Piece", StringComparison.Ordinal));
        var falling = Hash(host, prefs);
        eggs.OpenWholeEgg();
        // LengthOfEggs stands at 1 when no shell pieces are left, which is why the message
        // subtracts one.
        Assert.True(eggs.Eggs.LengthOfEggs == 1, $"{eggs.Eggs.LengthOfEggs - 1} shell pieces are still on the egg");
        Assert.True(eggs.Host.Engine.Vibration.HapticPulses.Count >= pieces, "not every piece was knocked off by a touch");
        Assert.True(prefs.GetInt(StoreKeys.NormalToy(3)) == 1, "the egg was not opened: toy 3 is not unlocked");
        Assert.NotNull(eggs.Eggs.Toys);
        var opened = Hash(host, prefs);

        // The same store is kept through this load, so the toy must still read 1 after two more
        // seconds of stepping.
        host.Engine.LoadScene(SceneNames.Eggs);
        host.Step(120);
        Assert.Equal(SceneNames.Eggs, host.SceneName);
        Assert.True(prefs.GetInt(StoreKeys.NormalToy(3)) == 1, "the unlocked toy did not survive the reload");
        return (falling, opened, Hash(host, prefs));
    }

    private static IEnumerable<SceneObject> Tree(SceneObject o) => o.Children.SelectMany(Tree).Prepend(o);

    /// <summary>
    /// Tests the condition before each step, so it takes no step if the condition already holds.
    /// With a limit of 900 it steps up to 900 times, checks once more and then fails with the given
    /// text.
    /// </summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done, int maxFrames, string failure)
    {
        for (var i = 0; !done(); i++)
        {
            Assert.True(i < maxFrames, $"{failure} within {maxFrames} frames");
            host.Step();
        }
    }

    /// <summary>
    /// Plays without checking where the input lands. Only the seed, the points and the frame counts
    /// decide the result, so none of them may depend on the clock or on chance.
    /// </summary>
    private static (string Hash, string Scene) ScriptedRun()
    {
        var prefs = new MemoryPreferences();
        var host = EggbloomGame.Headless(new HeadlessOptions { Preferences = prefs, Seed = 99 });
        for (var i = 0; i < 8; i++)
        {
            // The taps run down a diagonal, from (80, 45) for i = 0 to (1200, 675) for i = 7.
            host.Tap(new Vector2(160 * i + 80, 90 * i + 45));
            host.Step(20);
        }

        host.Drag(new Vector2(300, 300), new Vector2(900, 320), 30);
        host.Step(300);
        // The taps may or may not have opened the egg scene, so it is loaded here if needed and
        // the last drag and tap happen there in either case.
        if (host.SceneName != SceneNames.Eggs)
        {
            host.Engine.LoadScene(SceneNames.Eggs);
        }

        host.Step(2);
        host.Drag(new Vector2(640, 360), new Vector2(500, 360), 20);
        host.Tap(new Vector2(640, 360));
        host.Step(240);
        return (Hash(host, prefs), host.SceneName);
    }

    /// <summary>
    /// Writes the state out as text and hashes it. Objects go in tree order, parent before
    /// children, so a changed order of roots or children alters the hash even when the objects are
    /// the same.
    /// </summary>
    private static string Hash(HeadlessHost host, MemoryPreferences prefs)
    {
        var sb = new StringBuilder();
        void Walk(SceneObject o)
        {
            sb.Append(o.Path).Append('|').Append(o.Active).Append('|').Append(o.Position).Append('|').Append(o.Rotation).Append('\n');
            // Velocities are added because two bodies can share a place for one frame and still be
            // about to part.
            if (o.Get<RigidBody3D>() is { } body)
            {
                sb.Append(" body ").Append(body.IsKinematic).Append('|').Append(body.Velocity).Append('|').Append(body.AngularVelocity).Append('\n');
            }
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        foreach (var r in host.Engine.Roots)
        {
            Walk(r);
        }

        // Sorted by ordinal key, so neither the order of writing nor the culture of the machine
        // affects the hash.
        foreach (var (k, v) in prefs.Values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(k).Append('=').Append(v).Append('\n');
        }

        // Log lines count too, so a line holding the real time or a random path would make equal
        // runs differ.
        foreach (var line in host.Log.Lines)
        {
            sb.Append(line).Append('\n');
        }

        sb.Append(host.Engine.Time.Now).Append('\n');

        // The next draws of both random streams: equal only if both runs drew the same number of times.
        for (var i = 0; i < 4; i++)
        {
            sb.Append(host.Engine.Random.Range(0, 1 << 30)).Append(' ').Append(host.Engine.LooksRandom.Range(0, 1 << 30)).Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}

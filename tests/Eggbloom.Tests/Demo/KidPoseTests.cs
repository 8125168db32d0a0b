/*
 * Judges the kid's animation by a few points on its body, taken in world space from
 * DemoHost.PosePoints. One test collects a signature for each state and compares them in pairs;
 * the other follows the points frame by frame through every key and looks for jumps and leftover
 * props. Both use Distance, the largest gap between matching points, but one needs it large and
 * the other small. Both go through all keys in a single run, so a kid that fails to return to Idle
 * spoils the keys after it.
 */
using System.Numerics;

namespace Eggbloom.Tests.Demo;

/// <summary>What the kid's clips show: a pose of its own for every state, smooth motion, no props left behind.</summary>
public sealed class KidPoseTests
{
    private const string Keys = "WQERTYUIOPASDF";

    /// <summary>Frames between pose samples, and how many samples a state gets.</summary>
    private const int SampleEvery = 20;

    private const int Samples = 4;

    /// <summary>The least a pose point must differ (units; the kid stands about 1.4 tall).</summary>
    private const float DistinctBy = 0.2f;

    /// <summary>The most a pose point may move in one frame at 60 frames a second.</summary>
    private const float MaxStep = 0.4f;

    private static readonly string[] Props =
    [
        "Props/Wall", "Props/Ledge", "Props/Pool", "Props/Splash", "Props/Gem", "Model/Swipe", "Model/Confetti",
        "Model/Hips/Torso/Belly/Spikes", "Model/Hips/Torso/Head/FoxEars", "Model/Hips/Torso/Head/Dizzy", "Model/Hips/Torso/ArmR/HeldGem",
    ];

    /// <summary>
    /// Steps before each sample, so the pose is read 20, 40, 60 and 80 frames after the call and
    /// the game moves on by 80 frames. Seven points a sample make 28, always in the same order,
    /// which Distance needs to pair them.
    /// </summary>
    private static Vector3[] Signature(DemoHost demo)
    {
        var points = new List<Vector3>();
        for (var i = 0; i < Samples; i++)
        {
            demo.Host.Step(SampleEvery);
            points.AddRange(demo.PosePoints());
        }

        return [.. points];
    }

    private static float Distance(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();

    [Fact]
    public void Every_state_shows_a_pose_of_its_own()
    {
        var demo = DemoHost.Start();
        var poses = new List<(string State, Vector3[] Pose)> { ("Idle", Signature(demo)) };
        foreach (var key in Keys)
        {
            demo.Press(key);
            // Right after the press the fade is under way, so NextState names the state this key
            // leads to.
            var state = demo.Kid.NextState();
            demo.KidReaches(state);
            poses.Add((state, Signature(demo)));
            demo.Release(key);
            demo.KidReaches("Idle");
            demo.Host.Step(10);
        }

        Assert.Equal(DemoHost.KidParameters.Order(), poses.Select(p => p.State).Order());
        for (var i = 0; i < poses.Count; i++)
        {
            for (var j = i + 1; j < poses.Count; j++)
            {
                // One point at one sample is enough to tell two states apart, as Distance takes
                // the maximum.
                var d = Distance(poses[i].Pose, poses[j].Pose);
                Assert.True(d > DistinctBy, $"{poses[i].State} and {poses[j].State} look alike (their poses differ by {d:0.000} at most)");
            }
        }
    }

    [Fact]
    public void Every_move_in_and_out_is_smooth_and_leaves_no_prop_showing()
    {
        var demo = DemoHost.Start();
        var kid = demo.Host.Require("Kid");
        var last = demo.PosePoints();
        var worst = (Step: 0f, Where: "");

        // Has to run after every single step: it compares with the previous call, so a skipped
        // frame would count two frames of motion as one.
        void Watch(string what)
        {
            var now = demo.PosePoints();
            var step = Distance(last, now);
            if (step > worst.Step)
            {
                worst = (step, what);
            }

            last = now;
        }

        foreach (var key in Keys)
        {
            demo.Host.KeyDown(key);
            for (var f = 0; f < 150; f++)
            {
                demo.Host.Step();
                Watch($"{key} held, frame {f}");
            }

            demo.Host.KeyUp(key);
            // The 40 frames must cover the whole way back, because Idle and the hidden props are
            // checked straight after.
            for (var f = 0; f < 40; f++)
            {
                demo.Host.Step();
                Watch($"{key} released, frame {f}");
            }

            Assert.True(demo.Kid.IsInState("Idle"), $"{key} did not bring the kid back");
            foreach (var prop in Props)
            {
                Assert.False(kid.Find(prop)!.Active, $"{prop} still shows after {key}");
            }
        }

        // Checked once at the end, so the message names the worst jump of the run and not the
        // first.
        Assert.True(worst.Step < MaxStep, $"a pose point jumped {worst.Step:0.000} in one frame ({worst.Where})");
    }
}

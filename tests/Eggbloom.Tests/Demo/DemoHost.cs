using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Demo;

/// <summary>The game started in the demo scene, with the kid's and the tail's state machines at hand.</summary>
internal sealed class DemoHost
{
    /// <summary>More frames than any fade or clip needs; a wait that runs out fails the test.</summary>
    public const int FrameCap = 240;

    /// <summary>The kid's fifteen bool parameters (and states), in the order the kid behaviour declares them.</summary>
    public static readonly string[] KidParameters =
    [
        "Idle", "Walk", "Run", "BadgerPawAttack", "BalloonFishDive", "BalloonFishFloat", "BalloonFishSwim",
        "Celebrates", "Jump", "FoxJump", "KoalaClimb", "KoalaClimbReachTop", "KoalaJumpToClimb", "Collect", "FallSitted",
    ];

    public static readonly string[] TailParameters = ["tailSwagIdle", "tailSwagRun", "tailSwagWalk"];

    private DemoHost(HeadlessHost host)
    {
        Host = host;
        Kid = host.Require("Kid").Get<Animator>()!;
        Tail = host.Require("Kid/" + DemoScene.TailPath).Get<Animator>()!;
    }

    public HeadlessHost Host { get; }
    public Animator Kid { get; }
    public Animator Tail { get; }

    public static DemoHost Start()
    {
        var host = EggbloomGame.Headless(scene: SceneNames.Demo);
        host.Step();
        return new DemoHost(host);
    }

    /// <summary>The given keys go down together, in one frame.</summary>
    public void Press(params char[] keys)
    {
        foreach (var k in keys)
        {
            Host.KeyDown(k);
        }

        Host.Step();
    }

    /// <summary>The given keys come up together, in one frame.</summary>
    public void Release(params char[] keys)
    {
        foreach (var k in keys)
        {
            Host.KeyUp(k);
        }

        Host.Step();
    }

    public void StepUntil(Func<bool> done, string what)
    {
        for (var i = 0; i < FrameCap; i++)
        {
            if (done())
            {
                return;
            }

            Host.Step();
        }

        Assert.Fail($"after {FrameCap} frames still waiting for {what} (kid in {Kid.CurrentState}, tail in {Tail.CurrentState})");
    }

    public void KidReaches(string state) => StepUntil(() => Kid.IsInState(state), $"the kid to reach {state}");

    public void TailReaches(string state) => StepUntil(() => Tail.IsInState(state), $"the tail to reach {state}");

    /// <summary>The names of the kid's parameters that are true.</summary>
    public string[] KidTrue() => [.. KidParameters.Where(Kid.GetBool)];

    public string[] TailTrue() => [.. TailParameters.Where(Tail.GetBool)];

    /// <summary>Points on the kid that show its pose, in world space: head, face, hands, feet, hips.</summary>
    public Vector3[] PosePoints()
    {
        var kid = Host.Require("Kid");
        Vector3 At(string path, Vector3 local) => Vector3.Transform(local, kid.Find(path)!.LocalToWorld);
        const string torso = "Model/Hips/Torso";
        return
        [
            At(torso + "/Head", new Vector3(0f, KidLook.HeadLift + KidLook.HeadRadius, 0f)),
            At(torso + "/Head", new Vector3(0f, KidLook.HeadLift, KidLook.HeadRadius)),
            At(torso + "/ArmL", new Vector3(0f, -KidLook.ArmReach, 0f)),
            At(torso + "/ArmR", new Vector3(0f, -KidLook.ArmReach, 0f)),
            At("Model/Hips/LegL", new Vector3(0f, -0.33f, 0.04f)),
            At("Model/Hips/LegR", new Vector3(0f, -0.33f, 0.04f)),
            At("Model/Hips", Vector3.Zero),
        ];
    }
}

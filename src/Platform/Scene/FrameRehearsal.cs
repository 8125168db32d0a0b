using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A few frames of a throwaway engine over a small scene of the engine's own parts (a ground, boxes
/// and hulls hidden at scale 0 that are shown and blown apart and leave, sparkles, 2D bodies over a
/// trigger, a behaviour with a sequence), played on a worker at launch. The first scene's first
/// frames then find the engine's frame, its physics wrappers and both physics libraries' steps
/// compiled: played cold they spent 10-50 ms in the JIT in the first frame that stepped the
/// physics. The menu's burst finds its calls warm too (bodies made mid-play, the first emission of
/// sparkles: 0.3 ms of the frame the dragon shows), and so does the first scene load's teardown.
/// </summary>
internal static class FrameRehearsal
{
    private const int Frames = 40;
    private const int BurstFrame = 10;
    private const int LeaveFrame = 30;
    private const int PieceCount = 4;
    private static readonly TimeSpan BuildWait = TimeSpan.FromMilliseconds(100);

    /// <summary>Plays the frames; throws if the scene did not play as it should (its pieces never simulated, or never left).</summary>
    public static void Play()
    {
        var host = new HeadlessHost(
            [new SceneBuilder("Rehearsal", Build), new SceneBuilder("Next", static _ => [new SceneObject("Next")])],
            new HeadlessOptions { FrameTime = GameTime.FixedStep });
        var physics = host.Engine.Physics3D;
        physics.IsRehearsal = true;
        host.Start();
        host.Step(BurstFrame + 2);
        var flying = physics.SimulatedBodyCount;
        host.Step(Frames - BurstFrame - 2);
        if (flying != PieceCount + 1 || physics.SimulatedBodyCount != 1)
        {
            throw new InvalidOperationException(
                $"the rehearsal simulated {flying} bodies after its burst and {physics.SimulatedBodyCount} at its end, not {PieceCount + 1} and 1");
        }

        if (host.Engine.BehavioursOf<Toucher>().SingleOrDefault() is not { Touched: true })
        {
            throw new InvalidOperationException("the rehearsal's 2D mover never entered its trigger");
        }

        // Then a scene load takes it all down, as the first load from the menu does, waiting for
        // its objects built on a worker as the window's loads do (starting that build cost the
        // first Play's frame 0.2-0.3 ms of first calls). The wait is short: the real worlds'
        // steps wait for the rehearsal, and a rehearsal that ends late at the back of the
        // workers' queue would hold them; a load that has not landed by then only stays cold.
        host.Engine.LoadsWaitForContent = true;
        host.Engine.LoadScene("Next");
        host.Step();
        _ = host.Engine.PendingBuild?.Wait(BuildWait);
        host.Step(2);
    }

    private static SceneObject[] Build(Engine engine)
    {
        var ground = new SceneObject("Ground") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        ground.Add(new BoxCollider3D { Size = new Vector3(20f, 1f, 20f) });

        var tetra = new Mesh("rehearsal", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f)],
            new Vector3[5], new Vector2[5], [0, 1, 2, 0, 2, 3, 0, 3, 1, 1, 3, 2]);
        var pieces = new SceneObject("Pieces");
        pieces.Add(new Director());
        for (var i = 0; i < PieceCount; i++)
        {
            // Hidden at scale 0 and held until the burst, as the menu egg's pieces are: their bodies are made mid-play.
            var piece = new SceneObject($"Piece{i}") { LocalPosition = new Vector3(i * 1.5f, 0.6f + (0.3f * i), 0f), LocalScale = Vector3.Zero };
            piece.Add<Collider3D>(i % 2 == 0 ? new MeshCollider3D { Mesh = tetra, Convex = true } : new BoxCollider3D());
            piece.Add(new RigidBody3D { Mass = 0.2f, IsKinematic = true });
            piece.SetParent(pieces);
        }

        // Sparkles shown with the burst: the first emission's calls are cold otherwise.
        var sparkles = new SceneObject("Sparkles") { Active = false };
        sparkles.Add(new ParticleBurst { Count = 8 });
        sparkles.SetParent(pieces);

        // The mover starts inside the trigger, so the 2D world has a contact to report and, at the
        // load, one to take down with the bodies (the first flight's teardown: 0.12-0.17 ms cold).
        var zone = new SceneObject("Zone") { LocalPosition = new Vector3(0f, 20f, 0f) };
        zone.Add(new BoxCollider2D { IsTrigger = true });
        var mover = new SceneObject("Mover") { LocalPosition = new Vector3(0f, 20.4f, 0f) };
        mover.Add(new CircleCollider2D());
        mover.Add(new RigidBody2D());
        mover.Add(new Toucher());
        return [ground, pieces, zone, mover];
    }

    /// <summary>Notes that the 2D mover entered the trigger it starts in.</summary>
    private sealed class Toucher : Behaviour
    {
        public bool Touched { get; private set; }

        protected internal override void OnTriggerEntered2D(Collider2D other) => Touched = true;
    }

    /// <summary>Blows the pieces apart at the burst frame and takes them out of the physics later, as the menu's egg does.</summary>
    private sealed class Director : Behaviour
    {
        protected internal override void OnBegin() => RunSequence(Burst());

        private IEnumerator<Wait> Burst()
        {
            for (var i = 0; i < BurstFrame; i++)
            {
                yield return Wait.NextFrame;
            }

            foreach (var child in Object.Children)
            {
                if (child.Get<RigidBody3D>() is { } body)
                {
                    child.LocalScale = new Vector3(0.5f);
                    body.IsKinematic = false;
                    body.AddExplosionForce(5f, Vector3.Zero, 4f);
                    body.Velocity = Vector3.UnitY;
                    body.AngularVelocity = new Vector3(1f, 2f, 3f);
                }
                else
                {
                    child.Active = true;
                }
            }

            yield return Wait.Seconds((LeaveFrame - BurstFrame) * GameTime.FixedStep);
            foreach (var child in Object.Children)
            {
                if (child.Get<RigidBody3D>() is not null)
                {
                    child.LocalScale = Vector3.Zero;
                }
            }
        }
    }
}

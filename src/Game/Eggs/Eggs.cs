using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Plays one surprise egg: drag sideways to turn it, hold a still finger on the shell to knock the
/// pieces off, touch the bare chocolate to break it, then the capsule; two seconds later the
/// capsule bursts and the toy rises. Afterwards presses step the toy's animation and drags turn it.
/// </summary>
public sealed class Eggs : Behaviour
{
    /// <summary>Presses of Next since the last interstitial offer; lives for the app's run.</summary>
    public static int ShowAds;

    /// <summary>The loading logo, shown by Next.</summary>
    public SceneObject LogoLoad = null!;

    /// <summary>Layer of a knocked-off shell piece (it no longer collides with the egg).</summary>
    public const int FallenPieceLayer = 13;

    /// <summary>Layers of the toy templates.</summary>
    public const int ToyLayerFront = 10;

    public const int ToyLayerSide = 11;

    /// <summary>Base yaw of a toy on <see cref="ToyLayerFront"/> and on <see cref="ToyLayerSide"/>.</summary>
    public const float FrontYaw = 180f;

    public const float SideYaw = -90f;

    /// <summary>Base yaw and degrees per unit of drag of the egg.</summary>
    public const float EggBaseYaw = 180f;

    public const float EggTurnFactor = -20f;

    /// <summary>Degrees per unit of drag of the revealed toy.</summary>
    public const float ToyTurnFactor = -50f;

    /// <summary>"Mouse X" must stay within ± this for a held finger to crack a piece.</summary>
    public const float StillAxis = 0.1f;

    /// <summary>
    /// How far from a still finger (pixels at 720 p) a shell piece still counts as touched when the
    /// touch lands beside every piece: the thin rims along the egg's outline and the small cap on
    /// top are hard for a child to hit.
    /// </summary>
    public const float FingerRadius = 22f;

    private const int FingerProbes = 8;

    // A touch looks beside itself once, at its first physics step: a held finger does not rub.
    private bool _besideTried;

    private static readonly int CandyOpenId = Animator.ParameterId("Candy Open");
    private static readonly int OpenBoxId = Animator.ParameterId("Open Box");
    private static readonly int NextAnimationId = Animator.ParameterId("Next Animation");

    /// <summary>The normal egg (0) and the dragon egg (1): child 0 the chocolate, then the shell pieces.</summary>
    public SceneObject[] Egg = new SceneObject[2];

    /// <summary>The chocolate of the current egg, set by <see cref="GenerateEgg"/>.</summary>
    public SceneObject? Chocolat;

    /// <summary>The candy capsule: "Candy Open" on its animator, halves as children 0 and 1.</summary>
    public SceneObject Candy = null!;

    /// <summary>The burst shown when the capsule opens.</summary>
    public SceneObject Explosion = null!;

    /// <summary>The reveal point ("Open Box"); the toy becomes its child.</summary>
    public SceneObject PointOpen = null!;

    /// <summary>The revealed toy, set by the collection's <c>SpawnToys</c>.</summary>
    public SceneObject? Toys;

    public SceneObject Ground = null!;

    /// <summary>The Next button, shown with the toy.</summary>
    public SceneObject Next = null!;

    /// <summary>A decoration that turns all the time.</summary>
    public SceneObject Transparent = null!;

    /// <summary>Children of the current egg still on it, the chocolate included.</summary>
    public int LengthOfEggs;

    public bool Stop;
    public bool IsDrag;
    public bool UPTheHand;
    public bool MoveTheToys;
    public bool RotateTheToys;
    public bool RotateTheEggs;

    public Vector3 OffSet;
    public Vector3 EndSet;
    public Vector3 Mouse;
    public Vector3 Look;

    public Vector3 OffSetEgg;
    public Vector3 EndSetEgg;
    public Vector3 MouseEgg;
    public Vector3 LookEgg;

    /// <summary>Only y is used: the toy's base yaw in degrees.</summary>
    public Vector3 ToysRotation;

    public ManageToys MT = null!;

    /// <summary>The last hit of the touch ray.</summary>
    public RayHit3D Hit;

    /// <summary>The last touch ray.</summary>
    public (Vector3 Origin, Vector3 Direction) Ray;

    /// <summary>The current egg's object.</summary>
    public SceneObject CurrentEgg => Egg[ManageToys.LengthEggsControlle];

    /// <summary>Prepares the current egg for play, right after the collection activated it.</summary>
    public void GenerateEgg()
    {
        Candy.Active = true;
        LengthOfEggs = CurrentEgg.ChildCount;
        Chocolat = CurrentEgg.GetChild(0);
    }

    protected override void OnFrame()
    {
        var dt = World.Time.FrameDelta;
        Transparent.Turn(new Vector3(0f, 0f, -50f * dt));

        if (!Stop && RotateTheEggs)
        {
            DragTurn.Turn(CurrentEgg, DragTurn.DragPoint(World), dt, EggBaseYaw, EggTurnFactor, OffSetEgg, ref EndSetEgg, ref MouseEgg, ref LookEgg);
        }

        var input = World.Input;
        if (input.PointerPressed)
        {
            IsDrag = true;
            _besideTried = false;
            if (!Stop)
            {
                RotateTheEggs = true;
                DragTurn.Press(DragTurn.DragPoint(World), MouseEgg, out OffSetEgg);
            }

            if (MoveTheToys && Toys is not null)
            {
                Toys.Get<Animator>()?.SetTrigger(NextAnimationId);
                ToysRotation.Y = Toys.Layer switch
                {
                    ToyLayerFront => FrontYaw,
                    ToyLayerSide => SideYaw,
                    _ => ToysRotation.Y,
                };
                RotateTheToys = true;
                DragTurn.Press(DragTurn.DragPoint(World), Mouse, out OffSet);
            }
        }
        else if (input.PointerReleased)
        {
            RotateTheEggs = false;
            IsDrag = false;
            UPTheHand = false;
            return;
        }

        if (IsDrag && RotateTheToys && Toys is not null)
        {
            DragTurn.Turn(Toys, DragTurn.DragPoint(World), dt, ToysRotation.Y, ToyTurnFactor, OffSet, ref EndSet, ref Mouse, ref Look);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!IsDrag || Stop)
        {
            return;
        }

        var pointer = World.Input.PointerPosition;
        Ray = World.MainCamera!.ScreenPointToRay(pointer);
        var sideways = World.Input.Axis("Mouse X");
        var still = sideways == Math.Clamp(sideways, -StillAxis, StillAxis);
        var tryBeside = !_besideTried;
        _besideTried = true;
        if (!World.Physics3D.Raycast(Ray.Origin, Ray.Direction, out Hit))
        {
            if (tryBeside && still && LengthOfEggs > 1 && PieceNear(pointer) is { } near)
            {
                KnockOff(near);
            }

            return;
        }

        // The tag is tested first in each branch: before an egg is prepared there is no chocolate
        // to ask about, and nothing tagged is live then.
        var hitObject = Hit.Object;
        if (hitObject.Tag == "Egg" && still)
        {
            KnockOff(hitObject);
        }
        else if (hitObject.Tag == "Chocolat" && LengthOfEggs <= 1 && Chocolat?.Parent is not null && !UPTheHand)
        {
            BreakChocolate();
        }
        else if (hitObject.Tag == "Candy" && Chocolat is { Parent: null } && !Stop && !UPTheHand)
        {
            RunSequence(OpenCandy());
            Candy.Get<Animator>()!.SetBool(CandyOpenId, true);
            Stop = true;
        }
        else if (tryBeside && still && LengthOfEggs > 1 && hitObject.Tag != "Egg" && PieceNear(pointer) is { } near)
        {
            // Just beside a piece (on the bare chocolate or past the egg's edge): a child's finger
            // meant that piece.
            KnockOff(near);
        }
    }

    /// <summary>A shell piece under a point within <see cref="FingerRadius"/> of the finger, or null.</summary>
    private SceneObject? PieceNear(Vector2 pointer)
    {
        var camera = World.MainCamera!;
        var radius = FingerRadius * World.Screen.Height / 720f;
        for (var ring = 1; ring <= 2; ring++)
        {
            for (var k = 0; k < FingerProbes; k++)
            {
                var a = (k + (ring - 1) * 0.5f) * MathF.Tau / FingerProbes;
                var at = pointer + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius * ring / 2f);
                var (origin, direction) = camera.ScreenPointToRay(at);
                if (World.Physics3D.Raycast(origin, direction, out var probe) && probe.Object.Tag == "Egg")
                {
                    return probe.Object;
                }
            }
        }

        return null;
    }

    private void KnockOff(SceneObject piece)
    {
        LengthOfEggs -= 1;
        var sound = MainSound.MS!;
        if (!sound.AS.IsPlaying)
        {
            sound.Play(sound.EggCrack);
        }

        World.Vibration.Haptic();
        if (piece.Get<RigidBody3D>() is { } body)
        {
            var collider = piece.Get<MeshCollider3D>()!;
            collider.Convex = true;
            body.IsKinematic = false;
            piece.SetParent(null, keepWorld: true);
            piece.Tag = "Untagged";
            piece.Layer = FallenPieceLayer;
            World.Destroy(collider, 0.2f);
            World.Destroy(piece, 2f);
        }
        else
        {
            // Destroying waits for the end of the frame; hidden now, a later physics step of this
            // frame cannot count the same piece twice.
            piece.Active = false;
            World.Destroy(piece);
        }

        if (LengthOfEggs <= 2)
        {
            UPTheHand = true;
        }
    }

    private void BreakChocolate()
    {
        UPTheHand = true;
        var sound = MainSound.MS!;
        sound.Play(sound.GiantChocolat);
        var chocolate = Chocolat!;
        chocolate.SetParent(null, keepWorld: true);
        chocolate.Rotation = Quaternion.Identity;
        for (var i = 0; i < chocolate.ChildCount; i++)
        {
            chocolate.GetChild(i).Get<RigidBody3D>()!.IsKinematic = false;
        }
    }

    /// <summary>Two seconds after the capsule was touched: the toy, the burst and the Next button.</summary>
    public IEnumerator<Wait> OpenCandy()
    {
        yield return Wait.Seconds(2f);
        MT.SpawnToys();
        var sound = MainSound.MS!;
        sound.Play(sound.OpenCandy);
        Toys!.SetParent(PointOpen, keepWorld: true);
        Candy.Get<Animator>()!.Enabled = false;

        var first = Candy.GetChild(0).Get<RigidBody3D>()!;
        first.IsKinematic = false;
        first.AddExplosionForce(50f, Candy.Position, 0f);
        first.Velocity = new Vector3(0f, 4f, 2f);
        first.AngularVelocity = Vector3.UnitX * 25f;
        Candy.GetChild(1).Get<RigidBody3D>()!.IsKinematic = false;

        PointOpen.Get<Animator>()!.SetBool(OpenBoxId, true);
        Explosion.Active = true;
        MoveTheToys = true;
        Ground.Active = false;
        Next.Active = true;
    }

    /// <summary>The Next button: every second press offers an interstitial, then the scene reloads.</summary>
    public void NextLevel()
    {
        InterstitialOffer.Press(ref ShowAds);
        ManageToys.NextSkins = true;
        var sound = MainSound.MS!;
        sound.Play(sound.GoToScene);
        RunSequence(LoadScene());
        LogoLoad.Active = true;
    }

    /// <summary>After 1 s of game time, reloads the egg scene by its build index.</summary>
    public IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1f);
        World.LoadScene(World.ActiveSceneIndex);
    }
}

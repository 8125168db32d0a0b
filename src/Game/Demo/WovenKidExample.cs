using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// Lets letter keys drive the kid's animation states. A key pressed while the kid is idle sends it
/// into that key's state; the key's release, once the kid is in that state, brings it back to idle.
/// Each handled event sets all fifteen bool parameters, the event's target true and the rest false.
/// At most one key event is handled a frame: the first one of <see cref="Keys"/> (pressed before
/// released for each key) that happened, even when the kid is not in the state it needs.
/// </summary>
public sealed class WovenKidExample : Behaviour
{
    /// <summary>The letter keys in the order they are tested, each with the state it plays.</summary>
    public static readonly IReadOnlyList<(char Key, string State)> Keys =
    [
        ('W', KidAnimations.Walk),
        ('Q', KidAnimations.Jump),
        ('E', KidAnimations.Celebrates),
        ('R', KidAnimations.Run),
        ('T', KidAnimations.BadgerPawAttack),
        ('Y', KidAnimations.BalloonFishDive),
        ('U', KidAnimations.BalloonFishFloat),
        ('I', KidAnimations.BalloonFishSwim),
        ('O', KidAnimations.FoxJump),
        ('P', KidAnimations.KoalaClimb),
        ('A', KidAnimations.KoalaClimbReachTop),
        ('S', KidAnimations.KoalaJumpToClimb),
        ('D', KidAnimations.Collect),
        ('F', KidAnimations.FallSitted),
    ];

    /// <summary>The state machine of this object.</summary>
    public Animator anim = null!;

    public int Idle;
    public int Walk;
    public int Run;
    public int BadgerPawAttack;
    public int BalloonFishDive;
    public int BalloonFishFloat;
    public int BalloonFishSwim;
    public int Celebrates;
    public int Jump;
    public int FoxJump;
    public int KoalaClimb;
    public int KoalaClimbReachTop;
    public int KoalaJumpToClimb;
    public int Collect;
    public int FallSitted;

    // The parameter each key of Keys sets, filled with the identifiers at start.
    private int[] _keyTargets = [];

    protected override void OnBegin()
    {
        anim = Object.Get<Animator>()!;
        Idle = Animator.ParameterId(nameof(Idle));
        Walk = Animator.ParameterId(nameof(Walk));
        Run = Animator.ParameterId(nameof(Run));
        BadgerPawAttack = Animator.ParameterId(nameof(BadgerPawAttack));
        BalloonFishDive = Animator.ParameterId(nameof(BalloonFishDive));
        BalloonFishFloat = Animator.ParameterId(nameof(BalloonFishFloat));
        BalloonFishSwim = Animator.ParameterId(nameof(BalloonFishSwim));
        Celebrates = Animator.ParameterId(nameof(Celebrates));
        Jump = Animator.ParameterId(nameof(Jump));
        FoxJump = Animator.ParameterId(nameof(FoxJump));
        KoalaClimb = Animator.ParameterId(nameof(KoalaClimb));
        KoalaClimbReachTop = Animator.ParameterId(nameof(KoalaClimbReachTop));
        KoalaJumpToClimb = Animator.ParameterId(nameof(KoalaJumpToClimb));
        Collect = Animator.ParameterId(nameof(Collect));
        FallSitted = Animator.ParameterId(nameof(FallSitted));
        _keyTargets =
        [
            Walk, Jump, Celebrates, Run, BadgerPawAttack, BalloonFishDive, BalloonFishFloat,
            BalloonFishSwim, FoxJump, KoalaClimb, KoalaClimbReachTop, KoalaJumpToClimb, Collect, FallSitted,
        ];
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        for (var i = 0; i < Keys.Count; i++)
        {
            var (key, state) = Keys[i];
            if (input.KeyPressed(key))
            {
                Handle(nameof(Idle), _keyTargets[i]);
                return;
            }

            if (input.KeyReleased(key))
            {
                Handle(state, Idle);
                return;
            }
        }
    }

    /// <summary>Only from the required state: the target parameter true, every other one false.</summary>
    private void Handle(string requiredState, int target)
    {
        if (!anim.IsInState(requiredState))
        {
            return;
        }

        anim.SetBool(Walk, target == Walk);
        anim.SetBool(Idle, target == Idle);
        anim.SetBool(Run, target == Run);
        anim.SetBool(BadgerPawAttack, target == BadgerPawAttack);
        anim.SetBool(BalloonFishDive, target == BalloonFishDive);
        anim.SetBool(BalloonFishFloat, target == BalloonFishFloat);
        anim.SetBool(BalloonFishSwim, target == BalloonFishSwim);
        anim.SetBool(Celebrates, target == Celebrates);
        anim.SetBool(Jump, target == Jump);
        anim.SetBool(FoxJump, target == FoxJump);
        anim.SetBool(KoalaClimb, target == KoalaClimb);
        anim.SetBool(KoalaClimbReachTop, target == KoalaClimbReachTop);
        anim.SetBool(KoalaJumpToClimb, target == KoalaJumpToClimb);
        anim.SetBool(Collect, target == Collect);
        anim.SetBool(FallSitted, target == FallSitted);
    }
}

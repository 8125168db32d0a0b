using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The dragon the player flies: it glides to the right, each tap kicks it upward, diamonds count
/// for the score, and an obstacle or a fall below the world ends the flight.
/// </summary>
/// <remarks>
/// A tap only raises <c>IsDrag</c>; the next physics step turns it into one kick, so several taps
/// before a step give one kick. The kick replaces the vertical speed, it does not add to it.
/// </remarks>
public sealed class DragonCastle : Behaviour
{
    public const float ForwardSpeed = 1.75f;
    public const float KickSpeed = 3.75f;

    /// <summary>Below this height the dragon has fallen out of the world.</summary>
    public const float FallLimit = -7f;

    /// <summary>How far below the top of the view the dragon's middle may rise: it stays in sight however fast a child taps.</summary>
    public const float CeilingMargin = 0.45f;

    /// <summary>How long a collected diamond stays before it is removed.</summary>
    public const float DiamondLinger = 0.1f;

    public const string DiamondTag = "Diamond";
    public const string ObstacleTag = "Obstacle";

    private RigidBody2D RB = null!;
    public SceneObject Diamond = null!;
    public SceneObject Score = null!;
    public SceneObject DestroyDragon = null!;
    private int CurrentScores;
    private bool Stop;
    private bool IsDrag;
    public UiText Scores = null!;

    /// <summary>Diamonds collected in this flight.</summary>
    public int Collected => CurrentScores;

    /// <summary>The flight is over for the dragon.</summary>
    public bool Stopped => Stop;

    /// <summary>Raised on each kick, for the wing beat.</summary>
    public event Action? Kicked;

    protected override void OnBegin()
    {
        RB = Object.Get<RigidBody2D>()!;
        RB.IsKinematic = true;
        Score.Active = true;
    }

    protected override void OnFrame()
    {
        if (Object.Position.Y < FallLimit && !Stop)
        {
            Stop = true;
            World.Preferences.SetInt(StoreKeys.Score, CurrentScores);
            ManageFlappyDragon.DragonOver = true;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Stop)
        {
            return;
        }

        RB.Velocity = new Vector2(ForwardSpeed, RB.Velocity.Y);
        if (IsDrag)
        {
            if (RB.IsKinematic)
            {
                RB.IsKinematic = false;
            }

            RB.Velocity = new Vector2(RB.Velocity.X, KickSpeed);
            IsDrag = false;
            Kicked?.Invoke();
        }

        // The sky has a lid: at the top of the view the dragon rises no further and falls back.
        if (Object.Position.Y >= FlyingDragonScene.ViewHalfHeight - CeilingMargin && RB.Velocity.Y > 0f)
        {
            RB.Velocity = new Vector2(RB.Velocity.X, 0f);
        }
    }

    protected override void OnTriggerEntered2D(Collider2D other)
    {
        var target = other.Object;
        if (target.Tag == DiamondTag)
        {
            CurrentScores++;
            Scores.Text = CurrentScores.ToString(System.Globalization.CultureInfo.InvariantCulture);
            World.Spawn(Diamond, target.Position, Quaternion.Identity);
            World.Destroy(target, DiamondLinger);
            World.Vibration.Haptic();
        }
        else if (target.Tag == ObstacleTag && !Stop)
        {
            Stop = true;
            RB.Velocity = Vector2.Zero;
            RB.IsKinematic = true;
            World.Vibration.Handheld();
            ManageFlappyDragon.DragonOver = true;
            var circle = Object.Get<CircleCollider2D>()!;
            var effect = World.Spawn(DestroyDragon, Object.Position, Quaternion.Identity);
            var at = effect.Position;
            effect.Position = new Vector3(at.X + circle.Offset.X, Object.Position.Y + circle.Offset.Y, at.Z);
            World.Preferences.SetInt(StoreKeys.Score, CurrentScores);
            circle.Enabled = false;
            Score.Active = false;
            Object.Active = false;
        }
    }

    /// <summary>The tap that flies: the next physics step kicks the dragon up.</summary>
    public void Jump() => IsDrag = true;
}

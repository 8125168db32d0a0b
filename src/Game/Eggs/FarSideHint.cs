using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A hint for a child who keeps tapping the bare chocolate while shell pieces are left on the far
/// side, where a tap cannot reach them: after a few still taps the egg turns a little by itself
/// toward the nearest remaining piece. It turns the egg the way a drag would (through the same
/// drag state), so the child's next drag carries on from there. The rules do not change.
/// </summary>
public sealed class FarSideHint : Behaviour
{
    /// <summary>Still taps on the chocolate, with pieces left, before the egg turns.</summary>
    public const int TapsBeforeHint = 3;

    /// <summary>The most the egg turns for one hint, in degrees.</summary>
    public const float MaxTurnDegrees = 70f;

    /// <summary>Seconds the hint's turn takes.</summary>
    public const float TurnSeconds = 0.9f;

    // A tap is still when the pointer moves less than this (pixels at 720 p) and lifts in time.
    private const float StillPixels = 14f;
    private const float TapSeconds = 0.8f;

    /// <summary>The egg controller whose egg and drag state this hint uses.</summary>
    public Eggs Eggs = null!;

    /// <summary>Still taps on the chocolate counted so far.</summary>
    public int Taps { get; private set; }

    /// <summary>Whether the egg is turning for a hint now.</summary>
    public bool Turning => _turnLeft > 0f;

    private bool _pressOnChocolate;
    private Vector2 _pressAt;
    private float _pressTime;
    private int _piecesAtPress;
    private float _turnLeft;
    private Vector3 _targetMouse;
    private float _clock;

    protected override void OnFrame()
    {
        var world = World;
        var input = world.Input;
        var eggs = Eggs;
        _clock += world.Time.UnscaledDelta;
        if (eggs.Stop || eggs.Chocolat?.Parent is null || !eggs.CurrentEgg.ActiveInTree)
        {
            _pressOnChocolate = false;
            Taps = 0;
            return;
        }

        if (input.PointerPressed)
        {
            _turnLeft = 0f;
            _pressOnChocolate = eggs.LengthOfEggs > 1 && TouchesChocolate(world, input.PointerPosition);
            _pressAt = input.PointerPosition;
            _pressTime = _clock;
            _piecesAtPress = eggs.LengthOfEggs;
        }
        else if (input.PointerReleased && _pressOnChocolate)
        {
            _pressOnChocolate = false;
            var moved = Vector2.Distance(input.PointerPosition, _pressAt) * 720f / Math.Max(1, world.Screen.Height);
            var still = moved < StillPixels && _clock - _pressTime < TapSeconds;
            // A tap that knocked a piece off found its way: no hint needed.
            Taps = still && eggs.LengthOfEggs == _piecesAtPress ? Taps + 1 : 0;
            if (Taps >= TapsBeforeHint && NearestPieceTurn(world) is { } degrees)
            {
                Taps = 0;
                StartTurn(Math.Clamp(degrees, -MaxTurnDegrees, MaxTurnDegrees));
            }
        }

        if (_turnLeft > 0f && !input.PointerHeld)
        {
            _turnLeft -= world.Time.FrameDelta;
            var e = eggs;
            DragTurn.Turn(e.CurrentEgg, e.OffSetEgg + _targetMouse, world.Time.FrameDelta, Eggs.EggBaseYaw, Eggs.EggTurnFactor,
                e.OffSetEgg, ref e.EndSetEgg, ref e.MouseEgg, ref e.LookEgg);
        }
    }

    private void StartTurn(float degrees)
    {
        // The egg's yaw moves by the turn factor per unit of drag: the same turn as a drag of this length.
        _targetMouse = Eggs.MouseEgg + new Vector3(degrees / Eggs.EggTurnFactor, 0f, 0f);
        _turnLeft = TurnSeconds;
    }

    private static bool TouchesChocolate(Engine world, Vector2 screen)
    {
        var (origin, direction) = world.MainCamera!.ScreenPointToRay(screen);
        return world.Physics3D.Raycast(origin, direction, out var hit) && hit.Object.Tag == "Chocolat";
    }

    /// <summary>
    /// The smallest turn, in degrees of the egg's yaw, that brings a remaining shell piece round to
    /// face the camera; null when none is left.
    /// </summary>
    private float? NearestPieceTurn(Engine world)
    {
        var egg = Eggs.CurrentEgg;
        var centre = egg.Position;
        var toCamera = Flat(world.MainCamera!.Object.Position - centre);
        float? best = null;
        for (var i = 1; i < egg.ChildCount; i++)
        {
            var piece = egg.GetChild(i);
            if (!piece.Active || piece.Tag != "Egg")
            {
                continue;
            }

            var d = Flat(piece.Position - centre);
            if (d.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var turn = SignedYaw(d, toCamera);
            if (best is null || MathF.Abs(turn) < MathF.Abs(best.Value))
            {
                best = turn;
            }
        }

        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The yaw (in the engine's own turning sense) that carries direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)) * 180f / MathF.PI;
        // Try the turn one way; if it carries the piece further off, the other way is right.
        var turned = Vector3.Transform(a, Euler.ToQuaternion(0f, angle, 0f));
        return Vector3.Dot(turned, b) >= Vector3.Dot(Vector3.Transform(a, Euler.ToQuaternion(0f, -angle, 0f)), b) ? angle : -angle;
    }
}

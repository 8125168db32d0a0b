using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The menu egg's shell pieces after the burst: they lie on the meadow for a few seconds, then
/// shrink away into the grass and are put to rest, so the menu is tidy again.
/// </summary>
public sealed class ShellLitter : Behaviour
{
    /// <summary>Seconds a piece lies on the meadow after it has been thrown out.</summary>
    public const float StaySeconds = 3f;

    /// <summary>Seconds it takes to shrink away.</summary>
    public const float FadeSeconds = 0.8f;

    private float[] _age = [];
    private Vector3[] _fullScale = [];

    protected override void OnBegin()
    {
        _age = new float[Object.ChildCount];
        _fullScale = new Vector3[Object.ChildCount];
        Array.Fill(_age, -1f);
    }

    protected override void OnFrame()
    {
        var dt = World.Time.FrameDelta;
        // Child 0 is the whole egg; the pieces follow it.
        for (var i = 1; i < Object.ChildCount && i < _age.Length; i++)
        {
            var piece = Object.GetChild(i);
            if (!piece.Active)
            {
                continue;
            }

            if (_age[i] < 0f)
            {
                // A piece starts its time once the burst has given it its size.
                if (piece.LocalScale.X > 0f)
                {
                    _age[i] = 0f;
                    _fullScale[i] = piece.LocalScale;
                }

                continue;
            }

            _age[i] += dt;
            var fade = (_age[i] - StaySeconds) / FadeSeconds;
            if (fade <= 0f)
            {
                continue;
            }

            if (fade >= 1f)
            {
                piece.Active = false;
                continue;
            }

            if (piece.Get<RigidBody3D>() is { Enabled: true } body)
            {
                // A piece at rest leaves the physics as it starts to shrink: a body whose size
                // changes every step would have its collision shapes rebuilt every step.
                body.Enabled = false;
                if (piece.Get<MeshCollider3D>() is { } collider)
                {
                    collider.Enabled = false;
                }
            }

            piece.LocalScale = _fullScale[i] * (1f - fade * fade);
        }
    }
}

using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>A quick swell and settle of a UI element, to show that something took effect.</summary>
public sealed class UiPop : Behaviour
{
    public const float Duration = 0.45f;
    public const float Swell = 0.22f;

    private float _age = Duration;

    public bool Playing => _age < Duration;

    public void Play()
    {
        _age = 0f;
    }

    protected override void OnFrame()
    {
        if (_age >= Duration)
        {
            return;
        }

        _age = MathF.Min(Duration, _age + World.Time.UnscaledDelta);
        var s = _age >= Duration ? 1f : 1f + Swell * MathF.Sin(MathF.PI * _age / Duration);
        Object.LocalScale = new Vector3(s, s, 1f);
    }
}

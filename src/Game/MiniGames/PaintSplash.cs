using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The answer to a tap that fills a region: a ring that grows and fades where the finger landed
/// and a puff of sparkles in the new colour. One splash is reused for every tap.
/// </summary>
public sealed class PaintSplash : Behaviour
{
    public const float Duration = 0.4f;
    public const float StartScale = 0.3f;
    public const float EndScale = 1.9f;

    /// <summary>The ring (an outline-only polygon on this object).</summary>
    public PolygonView Ring = null!;

    /// <summary>The sparkles, on a child object; they start again each time it is switched on.</summary>
    public ParticleBurst Sparkles = null!;

    private static readonly Color RingColor = Color.White;
    private static readonly Color EraserRing = Color.FromHex(0xB9A7E0);
    private readonly Color[] _sparkleColors = [Color.White, Color.White, Color.FromHex(0xFFF3A0)];
    private float _age = Duration;

    /// <summary>True while the ring is still growing.</summary>
    public bool Playing => _age < Duration;

    public void Play(Vector2 at, Color color)
    {
        Object.LocalPosition = new Vector3(at.X, at.Y, -1f);
        _age = 0f;
        Ring.Outline = (color == Color.White ? EraserRing : RingColor).WithAlpha(0.95f);
        Ring.Enabled = true;
        Object.LocalScale = new Vector3(StartScale, StartScale, 1f);
        _sparkleColors[0] = color == Color.White ? EraserRing : color;
        Sparkles.Palette = _sparkleColors;
        var burst = Sparkles.Object;
        burst.Active = false;
        burst.Active = true;
    }

    protected override void OnFrame()
    {
        if (_age >= Duration)
        {
            return;
        }

        _age += World.Time.FrameDelta;
        var t = Math.Clamp(_age / Duration, 0f, 1f);
        var ease = 1f - (1f - t) * (1f - t);
        var s = StartScale + (EndScale - StartScale) * ease;
        Object.LocalScale = new Vector3(s, s, 1f);
        Ring.Outline = Ring.Outline.WithAlpha(0.95f * (1f - t));
        if (t >= 1f)
        {
            Ring.Enabled = false;
        }
    }
}

using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// A short effect: its sprite grows from <see cref="From"/> to <see cref="To"/> times its size while
/// it fades out, and the object removes itself after <see cref="Life"/> seconds.
/// </summary>
public sealed class EffectPop : Behaviour
{
    public float From = 0.4f;
    public float To = 1.3f;
    public float FadeTime = 0.45f;
    public float Life = 1.2f;
    public SpriteView? Sprite;

    private float _age;

    protected override void OnCreated() => World.Destroy(Object, Life);

    protected override void OnFrame()
    {
        if (Sprite is null)
        {
            return;
        }

        _age += World.Time.FrameDelta;
        var t = Math.Clamp(_age / FadeTime, 0f, 1f);
        var ease = 1f - ((1f - t) * (1f - t));
        Sprite.Object.LocalScale = new Vector3(From + ((To - From) * ease));
        Sprite.Tint = Sprite.Tint.WithAlpha(1f - (t * t));
    }
}

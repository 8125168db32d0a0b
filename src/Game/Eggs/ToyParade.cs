using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>
/// The whole normal collection standing together once every toy is unlocked: a wave of dances
/// runs along the line, and a tap on any toy makes it dance at once.
/// </summary>
public sealed class ToyParade : Behaviour
{
    /// <summary>Seconds between one toy's dance and the next one's in the wave.</summary>
    public const float WaveInterval = 0.45f;

    private float _untilNext;
    private int _next;

    /// <summary>The dancers' animators, in the order the wave visits them.</summary>
    public Animator[] Dancers { get; set; } = [];

    protected override void OnFrame()
    {
        if (Dancers.Length == 0)
        {
            return;
        }

        // One ray for the whole line: the toy it meets dances at once.
        if (TapToPlay.PressedObject(World) is { } pressed && DancerOf(pressed) is { } tapped)
        {
            tapped.SetTrigger(TapToPlay.NextId);
            MainSound.MS?.Play(MainSound.MS.ClickButton);
        }

        _untilNext -= World.Time.FrameDelta;
        if (_untilNext > 0f)
        {
            return;
        }

        _untilNext = WaveInterval;
        Dancers[_next].SetTrigger(TapToPlay.NextId);
        _next = (_next + 1) % Dancers.Length;
    }

    // A plain loop rather than a lambda over the pressed object, which would allocate every frame.
    private Animator? DancerOf(SceneObject pressed)
    {
        foreach (var dancer in Dancers)
        {
            if (dancer.Object == pressed)
            {
                return dancer;
            }
        }

        return null;
    }
}

using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A one-shot burst of coloured particles (confetti, sparkles) that starts each time its object is
/// activated. Simulated by the game every frame; views only draw <see cref="Particles"/>.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>One particle of a burst.</summary>
    public struct Particle
    {
        /// <summary>World position.</summary>
        public Vector3 Position;
        /// <summary>World velocity, units a second.</summary>
        public Vector3 Velocity;
        /// <summary>Its colour, from the palette.</summary>
        public Color Color;
        /// <summary>Its size in world units.</summary>
        public float Size;
        /// <summary>Seconds since it was emitted.</summary>
        public float Age;
        /// <summary>Seconds it lives.</summary>
        public float Life;
    }

    private Particle[] _particles = [];

    /// <summary>Particles a burst emits.</summary>
    public int Count { get; set; } = 60;
    /// <summary>Starting speed, units a second.</summary>
    public float Speed { get; set; } = 4f;
    /// <summary>Downward pull, units a second squared.</summary>
    public float Gravity { get; set; } = 6f;
    /// <summary>Typical life in seconds.</summary>
    public float Life { get; set; } = 1.4f;
    /// <summary>Typical size in world units.</summary>
    public float Size { get; set; } = 0.12f;
    /// <summary>The colours the particles take, at random from the looks stream.</summary>
    public Color[] Palette { get; set; } = [Color.FromHex(0xFF5A8A), Color.FromHex(0xFFD23F), Color.FromHex(0x4ADE80), Color.FromHex(0x60A5FA)];

    /// <summary>Live particles; an age at or past its life means gone.</summary>
    public ReadOnlySpan<Particle> Particles => _particles;

    /// <summary>True once every particle's life is over.</summary>
    public bool Finished { get; private set; } = true;

    /// <inheritdoc/>
    protected internal override void OnCreated() => Emit();

    /// <inheritdoc/>
    protected internal override void OnActiveChanged(bool activeInTree)
    {
        if (activeInTree && Created)
        {
            Emit();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (Finished)
        {
            return;
        }

        var dt = World.Time.FrameDelta;
        var alive = false;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Age += dt;
            p.Velocity.Y -= Gravity * dt;
            p.Velocity *= 1f - 0.8f * dt;
            p.Position += p.Velocity * dt;
            alive |= p.Age < p.Life;
        }

        Finished = !alive;
    }

    private void Emit()
    {
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        if (_particles.Length != Count)
        {
            _particles = new Particle[Count];
        }

        var rng = engine.LooksRandom;
        var origin = Object.Position;
        for (var i = 0; i < _particles.Length; i++)
        {
            var dir = new Vector3(rng.Range(-1f, 1f), rng.Range(0.2f, 1.2f), rng.Range(-1f, 1f));
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Normalize(dir) * Speed * rng.Range(0.5f, 1.2f),
                Color = Palette[i % Palette.Length],
                Size = Size * rng.Range(0.7f, 1.3f),
                Age = 0f,
                Life = Life * rng.Range(0.7f, 1.1f),
            };
        }

        Finished = _particles.Length == 0;
    }
}

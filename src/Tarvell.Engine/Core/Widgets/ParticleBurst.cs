using System.Numerics;

namespace Tarvell.Engine.Core.Widgets;

/// <summary>
/// Sparks thrown out from the node's position: a one-off <see cref="Burst"/> or a stream while
/// <see cref="Play"/>ing. Particles are plain values in a fixed array, not nodes, so a burst
/// allocates nothing and costs one quad per spark to draw.
/// </summary>
public class ParticleBurst : Node
{
    public struct Particle
    {
        public Vector2 Position; // in the node's space
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Colour Colour;
    }

    private readonly Particle[] _particles;
    private readonly Random _random;
    private float _emitDebt;

    public ParticleBurst(string name = "", int capacity = 128, int seed = 0) : base(name)
    {
        _particles = new Particle[Math.Max(1, capacity)];
        _random = seed == 0 ? new Random() : new Random(seed);
    }

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    public ImageShape Shape { get; set; } = ImageShape.Star;
    public Colour StartColour { get; set; } = new(1f, 0.9f, 0.3f);
    public Colour EndColour { get; set; } = new(1f, 0.5f, 0.1f, 0f);
    public float MinSpeed { get; set; } = 300f;
    public float MaxSpeed { get; set; } = 900f;
    public float MinSize { get; set; } = 20f;
    public float MaxSize { get; set; } = 50f;
    public float Lifetime { get; set; } = 0.9f;
    /// <summary>Design units per second squared, downwards.</summary>
    public float Gravity { get; set; } = 1200f;
    /// <summary>Sparks per second while playing.</summary>
    public float Rate { get; set; } = 30f;
    public bool IsPlaying { get; private set; }

    public void Burst(int count)
    {
        for (var i = 0; i < count; i++) Emit();
    }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the sparks in flight vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        _emitDebt = 0f;
        if (clear) Count = 0;
    }

    protected internal override void OnUpdate(float deltaTime)
    {
        if (IsPlaying)
        {
            _emitDebt += Rate * deltaTime;
            while (_emitDebt >= 1f) { Emit(); _emitDebt -= 1f; }
        }
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--Count];
                i--;
                continue;
            }
            p.Velocity.Y -= Gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.Spin * deltaTime;
        }
    }

    /// <summary>Colour of a spark at its age (start colour fading to end colour).</summary>
    public Colour ColourOf(in Particle p) => Colour.Lerp(StartColour, EndColour, p.Life <= 0f ? 1f : p.Age / p.Life);

    /// <summary>Size of a spark at its age: it shrinks to nothing at the end of its life.</summary>
    public static float SizeOf(in Particle p) => p.Life <= 0f ? 0f : p.Size * (1f - p.Age / p.Life);

    private void Emit()
    {
        if (Count == _particles.Length) return; // full: the oldest are still flying
        var angle = (float)(_random.NextDouble() * Math.PI * 2);
        var speed = Lerp(MinSpeed, MaxSpeed, (float)_random.NextDouble());
        _particles[Count++] = new Particle
        {
            Position = Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Lifetime * Lerp(0.7f, 1.1f, (float)_random.NextDouble()),
            Size = Lerp(MinSize, MaxSize, (float)_random.NextDouble()),
            Spin = Lerp(-360f, 360f, (float)_random.NextDouble()),
            Colour = StartColour,
        };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

using System.Numerics;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Puffs of dust, spray or sparks. Particles live in world space, so a moving emitter leaves a trail. The
/// simulation runs in the frame handler on game time: it runs headless and stands still at time scale 0.
/// Drawn as soft camera-facing spots, added as light when <see cref="Additive"/> (glows, sparks).
/// </summary>
public sealed class ParticleEmitter : Component
{
    internal static readonly RenderRegistry<ParticleEmitter> All = new();

    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        /// <summary>Seconds lived and seconds to live.</summary>
        public float Age, Life;
        /// <summary>0 at birth, 1 at death.</summary>
        public readonly float Progress => Life > 0 ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
    }

    Particle[] particles = new Particle[64];
    int count;
    float toEmit;
    Random random = new(12345);

    /// <summary>Colour and opacity at birth; the opacity fades to zero over the life when <see cref="FadeOut"/>.</summary>
    public Rgba StartColor { get; set; } = new(0.85f, 0.77f, 0.6f, 0.6f);
    public bool FadeOut { get; set; } = true;

    /// <summary>Share of the life (0 to 1) over which a particle's opacity rises from nothing: dust that billows up
    /// behind a wheel instead of appearing as a solid spot on it.</summary>
    public float FadeIn { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1.5f;

    /// <summary>Diameter in metres at birth and at death.</summary>
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; } = 1.2f;

    /// <summary>Launch speed in metres per second along the object's +y, turned by up to <see cref="Spread"/> degrees.</summary>
    public float Speed { get; set; } = 1.5f;
    public float Spread { get; set; } = 25f;

    /// <summary>World velocity in m/s added to every particle at birth: dust dragged along in a vehicle's wake.</summary>
    public Vector3 Inherit { get; set; }

    /// <summary>Downward acceleration in m/s² (negative rises, like warm smoke).</summary>
    public float Gravity { get; set; }

    /// <summary>Velocity lost per second, 0..1 (air drag on dust).</summary>
    public float Drag { get; set; } = 0.5f;

    public int MaxParticles { get; set; } = 500;
    public bool Additive { get; set; }
    public bool PlayOnCreate { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Makes room for <see cref="MaxParticles"/> at once, so emitting never grows the store mid-drive.</summary>
    public void Reserve()
    {
        var cap = Math.Max(1, MaxParticles);
        if (particles.Length < cap) Array.Resize(ref particles, cap);
    }

    /// <summary>Makes the random sequence repeat (scripted runs, tests).</summary>
    public void Seed(int seed) => random = new Random(seed);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; particles in the air live out their lives.</summary>
    public void Stop()
    {
        IsPlaying = false;
        toEmit = 0;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        count = 0;
        toEmit = 0;
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate)
            IsPlaying = true;
    }

    protected internal override void OnEnabled() => All.Add(this);
    protected internal override void OnDisabled() => All.Remove(this);
    protected internal override void OnDestroyed() => All.Remove(this);

    protected internal override void OnFrame() => Advance(Clock.Delta);

    /// <summary>Moves the simulation on by <paramref name="dt"/> game seconds and emits what is due.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0))
            return;
        var keep = MathF.Pow(Math.Clamp(1 - Drag, 0f, 1f), dt);
        var g = new Vector3(0, -Gravity * dt, 0);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying || Rate <= 0)
            return;
        toEmit += Rate * dt;
        var n = (int)toEmit;
        toEmit -= n;
        Emit(n);
    }

    /// <summary>Emits a burst of particles at once (a splash, a landing).</summary>
    public void Emit(int n)
    {
        var cap = Math.Max(0, MaxParticles);
        if (Owner == null || n <= 0 || Lifetime <= 0)
            return;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var spread = Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f;
        for (var k = 0; k < n && count < cap; k++)
        {
            if (count == particles.Length)
                Array.Resize(ref particles, Math.Min(cap, particles.Length * 2));
            // A direction inside a cone round +y, even over the cap's area.
            var cosMax = MathF.Cos(spread);
            var cos = 1 - (float)random.NextDouble() * (1 - cosMax);
            var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
            var a = (float)random.NextDouble() * 2 * MathF.PI;
            var dir = new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(dir, rotation) * Speed * (0.8f + 0.4f * (float)random.NextDouble()) + Inherit,
                Age = 0,
                Life = Lifetime * (0.8f + 0.4f * (float)random.NextDouble()),
            };
        }
    }

    internal Rgba ColorOf(in Particle p)
    {
        var t = p.Progress;
        var a = StartColor.A * (FadeOut ? 1 - t : 1);
        if (FadeIn > 0 && t < FadeIn) a *= t / FadeIn;
        return StartColor.WithAlpha(a);
    }
    internal float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;
}

using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// What a wheel throws up from one kind of ground: its colour (from the level's own colours, so the dust is the
/// road's), size, launch, weight and life, and how much of it comes with speed and with slip.
/// </summary>
public readonly record struct GroundPuff(
    Rgba Color,
    float StartSize,
    float EndSize,
    float Speed,
    float Gravity,
    float Drag,
    float Lifetime,
    float Spread,
    float PerSpeed,
    float PerSlip,
    float MaxRate,
    float Throw,
    float Burst,
    float Wake = 0,
    float FadeIn = 0)
{
    /// <summary>Below these a wheel throws nothing up: m/s of travel and of slip.</summary>
    public const float StillSpeed = 0.6f, StillSlip = 0.6f;

    /// <summary>
    /// Particles a second for a wheel at this travel speed and slip speed (m/s). Dust comes with speed alone
    /// (the tread lifts it); clods, mud and spray mostly with slip. A wheel that neither rolls nor slips throws nothing.
    /// </summary>
    public float RateAt(float speed, float slip)
    {
        speed = float.IsFinite(speed) ? MathF.Abs(speed) : 0;
        slip = float.IsFinite(slip) ? MathF.Abs(slip) : 0;
        if (speed < StillSpeed && slip < StillSlip) return 0;
        var rate = PerSpeed * MathF.Max(0, speed - 2f) + PerSlip * MathF.Max(0, slip - 0.4f);
        return Math.Clamp(rate, 0, MaxRate);
    }

    public void ApplyTo(ParticleEmitter e)
    {
        e.StartColor = Color;
        e.StartSize = StartSize;
        e.EndSize = EndSize;
        e.Speed = Speed;
        e.Gravity = Gravity;
        e.Drag = Drag;
        e.Lifetime = Lifetime;
        e.Spread = Spread;
        e.FadeIn = FadeIn;
    }

    /// <summary>What a wheel throws up where it is: spray in water, whatever the bed beneath; else its ground's puff.</summary>
    public static GroundPuff For(GroundSpot spot, LevelLook look) => spot.InWater ? Spray : For(spot.Kind, look);

    /// <summary>The spray of a wheel running through water.</summary>
    public static readonly GroundPuff Spray = new(new Rgba(0.85f, 0.92f, 0.97f, 0.7f), 0.2f, 0.8f, 4.2f, 9.8f, 0.2f, 0.6f, 35f,
        PerSpeed: 4f, PerSlip: 6f, MaxRate: 80f, Throw: 0.8f, Burst: 36f);

    /// <summary>The puff of a ground kind on a level with this look.</summary>
    public static GroundPuff For(GroundKind kind, LevelLook look) => kind switch
    {
        GroundKind.Road => Dust(Rgba.Lerp(look.Road, Rgba.White, 0.4f), 0.6f, perSpeed: 3.4f),
        // The forest floor's dry needles and earth.
        GroundKind.Needles => Dust(Rgba.Lerp(Rgba.Lerp(look.Earth, look.Road, 0.4f), Rgba.White, 0.2f), 0.45f, perSpeed: 2f),
        GroundKind.Sand => Dust(Rgba.Lerp(look.Dry, Rgba.White, 0.25f), 0.55f, perSpeed: 3.2f) with { EndSize = 3f },
        GroundKind.Gravel => Dust(Rgba.Lerp(Rgba.Lerp(look.Rock, look.Earth, 0.35f), Rgba.White, 0.25f), 0.45f, perSpeed: 2.2f),
        GroundKind.Grass => new(Rgba.Lerp(look.Grass, look.Earth, 0.5f).WithAlpha(0.85f), 0.12f, 0.2f, 2.6f, 9.8f, 0.2f, 0.55f, 30f,
            PerSpeed: 0.3f, PerSlip: 9f, MaxRate: 40f, Throw: 1f, Burst: 8f),
        GroundKind.Mud => new(Mud(look).WithAlpha(0.95f), 0.16f, 0.3f, 3.4f, 9.8f, 0.15f, 0.7f, 28f,
            PerSpeed: 1.4f, PerSlip: 14f, MaxRate: 70f, Throw: 1.3f, Burst: 24f),
        GroundKind.Snow => new(new Rgba(0.96f, 0.97f, 1f, 0.6f), 0.35f, 1.7f, 1.9f, 0.7f, 0.6f, 1.3f, 40f,
            PerSpeed: 2.2f, PerSlip: 8f, MaxRate: 60f, Throw: 0.9f, Burst: 30f, Wake: 0.4f, FadeIn: 0.2f),
        // Hard ground (the planks and rock) throws nothing but the smoke of a tyre sliding on it.
        _ => new(new Rgba(0.82f, 0.82f, 0.8f, 0.3f), 0.4f, 1.8f, 0.8f, -0.2f, 0.7f, 1.1f, 45f,
            PerSpeed: 0, PerSlip: 4f, MaxRate: 30f, Throw: 0.4f, Burst: 0),
    };

    /// <summary>The churned mud's colour, as the terrain paints its mud patches.</summary>
    public static Rgba Mud(LevelLook look) => Rgba.Lerp(mudBase, look.Earth, 0.25f);

    static readonly Rgba mudBase = Rgba.FromHex("#3E2E22");

    static GroundPuff Dust(Rgba c, float alpha, float perSpeed) =>
        new(c.WithAlpha(alpha), 0.7f, 2.8f, 1.4f, -0.15f, 0.85f, 1.3f, 50f, perSpeed, PerSlip: 6f, MaxRate: 36f, Throw: 1f, Burst: 16f, Wake: 0.45f, FadeIn: 0.3f);
}

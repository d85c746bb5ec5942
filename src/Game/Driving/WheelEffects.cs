using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// What the ground does under a driven vehicle: each wheel throws up what it rolls on (dust, clods of grass, mud,
/// spray, snow powder) by the ground kind under it and how fast it turns and slips; a landing after a jump and a
/// hard knock are reported to the camera's shake and the sounds. Sits on each vehicle rig; only the shown one runs.
/// </summary>
public class WheelEffects : Behaviour
{
    /// <summary>Seconds all wheels must be off the ground before touching down counts as a landing.</summary>
    public float Airtime = 0.2f;

    /// <summary>Change of velocity in one physics step (m/s, gravity left out) that counts as a knock.</summary>
    public float Knock = 1.6f;

    VehicleController? vehicle;
    Rigidbody? body;
    WheelCollider[] wheels = [];
    ParticleEmitter[] emitters = [];
    GroundKind[] kinds = [];
    bool[] wet = [];
    LevelLook look = new();
    float inAir;
    float fallSpeed;
    Vector3 lastVelocity;
    bool haveVelocity;
    float pendingKnock;

    /// <summary>Raised once for a landing after a jump, with its strength 0 to 1 (1: about 8 m/s down).</summary>
    public event Action<float>? Landed;

    /// <summary>Raised for a knock against something (strength 0 to 1).</summary>
    public event Action<float>? Knocked;

    /// <summary>
    /// The ground kind under each wheel in the last frame (the wheels' order; the bed's kind in water, which is what
    /// its tyre grips with), whether water stood over it, and whether it touched.
    /// </summary>
    public GroundKind KindAt(int wheel) => kinds[wheel];
    public bool InWater(int wheel) => wet[wheel];
    public bool Touching(int wheel) => wheels[wheel].IsGrounded;
    public int WheelCount => wheels.Length;

    /// <summary>The emitter of one wheel (tests, the bench).</summary>
    public ParticleEmitter EmitterOf(int wheel) => emitters[wheel];

    /// <summary>Landings seen this run, and the last one's strength.</summary>
    public int Landings { get; private set; }
    public float LastLanding { get; private set; }

    /// <summary>The vehicle's speed in m/s, and how rough the ground under it is now (0 smooth road to 1).</summary>
    public float Speed => vehicle == null ? 0 : MathF.Abs(vehicle.Speed);
    public float Roughness { get; private set; }

    /// <summary>
    /// Largest slip speed of a touching wheel on hard ground (for the squeal), the share of touching wheels on each
    /// kind out of the water, and the share in water.
    /// </summary>
    public float HardSlip { get; private set; }
    public float ShareOn(GroundKind kind) => Share(kind, inWater: false);
    public float ShareInWater() => Share(null, inWater: true);

    float Share(GroundKind? kind, bool inWater)
    {
        int on = 0, touching = 0;
        for (var i = 0; i < wheels.Length; i++)
        {
            if (!wheels[i].IsGrounded) continue;
            touching++;
            if (wet[i] == inWater && (kind == null || kinds[i] == kind)) on++;
        }
        return touching == 0 ? 0 : on / (float)touching;
    }

    /// <summary>Whether any effects run: the particles switch off with this (the effects comparison bench).</summary>
    public static bool ParticlesOn { get; set; } = true;

    protected override void OnFirstRun()
    {
        vehicle = GetComponent<VehicleController>();
        body = GetComponent<Rigidbody>();
        if (vehicle == null) return;
        if (vehicle.Wheels.Count == 0) vehicle.FindWheels();
        wheels = vehicle.Wheels.ToArray();
        kinds = new GroundKind[wheels.Length];
        wet = new bool[wheels.Length];
        emitters = new ParticleEmitter[wheels.Length];
        look = LevelInfo.Current?.Def.Look ?? look;
        for (var i = 0; i < wheels.Length; i++)
        {
            // Not under the wheel's object: the emitter sits at the contact point, which the wheel's spin would turn.
            var o = new SceneObject("WheelSpray" + i);
            var e = o.AddComponent<ParticleEmitter>(p =>
            {
                p.PlayOnCreate = false;
                p.MaxParticles = 90;
                p.Rate = 0;
            });
            e.Reserve();
            e.Seed(1000 + i);
            emitters[i] = e;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var e in emitters)
            if (e.Owner is { IsDestroyed: false } o) SceneObject.Destroy(o);
    }

    protected override void OnDisabled()
    {
        foreach (var e in emitters)
            if (e.Owner is { IsDestroyed: false } o) o.SetActive(false);
    }

    protected override void OnEnabled()
    {
        foreach (var e in emitters)
            if (e.Owner is { IsDestroyed: false } o) o.SetActive(true);
    }

    protected override void OnFixedStep()
    {
        if (body == null) return;
        var v = body.Velocity;
        if (haveVelocity)
        {
            var change = v - lastVelocity - new Vector3(0, -PhysicsWorld.StandardGravity, 0) * Clock.FixedDelta;
            // Springs landing and tyres gripping change the velocity smoothly; a collision does it within a step.
            var k = change.Length();
            if (k > Knock) pendingKnock = MathF.Max(pendingKnock, Math.Clamp((k - Knock) / 6f, 0.1f, 1f));
        }
        lastVelocity = v;
        haveVelocity = true;
        var grounded = 0;
        foreach (var w in wheels)
            if (w.IsGrounded) grounded++;
        if (grounded == 0)
        {
            inAir += Clock.FixedDelta;
            fallSpeed = MathF.Max(fallSpeed, -v.Y);
        }
        else
        {
            if (inAir >= Airtime && grounded >= 2)
            {
                var strength = Math.Clamp(fallSpeed / 8f, 0.15f, 1f);
                Landings++;
                LastLanding = strength;
                pendingKnock = 0;
                Landed?.Invoke(strength);
                BurstAtWheels(strength);
            }
            inAir = 0;
            fallSpeed = 0;
        }
    }

    protected override void OnFrame()
    {
        if (vehicle == null) return;
        if (pendingKnock > 0)
        {
            Knocked?.Invoke(pendingKnock);
            pendingKnock = 0;
        }
        var kindsOf = LevelInfo.Current?.Kinds;
        var speed = Speed;
        var rough = 0f;
        var hardSlip = 0f;
        var touching = 0;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var e = emitters[i];
            if (!w.IsGrounded || kindsOf == null)
            {
                e.Rate = 0;
                continue;
            }
            touching++;
            var spot = kindsOf.At(w.ContactPoint, w.GroundObject);
            kinds[i] = spot.Kind;
            wet[i] = spot.InWater;
            var slip = MathF.Abs(w.ForwardSlip) + MathF.Abs(w.SidewaysSlip);
            if (!spot.InWater && GroundKinds.IsHard(spot.Kind)) hardSlip = MathF.Max(hardSlip, slip);
            rough += spot.InWater ? WaterRoughness : RoughnessOf(spot.Kind);
            var puff = GroundPuff.For(spot, look);
            // A front wheel's dust is rolled through by the rear wheel behind it a moment later: the rear wheels
            // raise the cloud, the front ones add a little (on a software rasteriser every blended pixel counts).
            var share = puff.Wake > 0 && IsFront(i) ? 0.35f : 1f;
            e.Rate = ParticlesOn ? puff.RateAt(speed, slip) * share : 0;
            if (e.Rate <= 0) continue;
            puff.ApplyTo(e);
            e.Transform.Position = w.ContactPoint + w.ContactNormal * 0.1f;
            // Thrown back from the tyre and up: against the vehicle's travel, more so the faster it goes.
            var back = body != null ? -body.Velocity : Vector3.Zero;
            back -= w.ContactNormal * Vector3.Dot(back, w.ContactNormal);
            var dir = w.ContactNormal + back * (0.12f * puff.Throw);
            e.Transform.Rotation = FromUp(Vector3.Normalize(dir));
            // Dust is pulled along in the vehicle's wake for a moment, so the cloud hangs behind it in view.
            e.Inherit = body != null ? body.Velocity * puff.Wake : Vector3.Zero;
            if (!e.IsPlaying) e.Play();
        }
        Roughness = touching == 0 ? 0 : rough / touching * Math.Clamp(speed / 12f, 0, 1);
        HardSlip = hardSlip;
    }

    void BurstAtWheels(float strength)
    {
        if (!ParticlesOn || LevelInfo.Current?.Kinds is not { } kindsOf) return;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w.IsGrounded) continue;
            var puff = GroundPuff.For(kindsOf.At(w.ContactPoint, w.GroundObject), look);
            if (puff.Burst <= 0) continue;
            var e = emitters[i];
            puff.ApplyTo(e);
            e.Transform.Position = w.ContactPoint + w.ContactNormal * 0.1f;
            e.Transform.Rotation = FromUp(w.ContactNormal);
            e.Inherit = Vector3.Zero;
            e.Emit((int)(puff.Burst * strength));
        }
    }

    /// <summary>Whether a wheel is at the front: ahead of the body's centre along its forward axis.</summary>
    bool IsFront(int i)
    {
        if (body == null) return false;
        var w = wheels[i].Transform.Position - body.Transform.Position;
        return Vector3.Dot(w, body.Transform.Forward) > 0;
    }

    /// <summary>How much a kind of ground shakes a vehicle driven over it at speed.</summary>
    static float RoughnessOf(GroundKind k) => k switch
    {
        GroundKind.Road => 0.15f,
        GroundKind.Gravel or GroundKind.Rock => 0.7f,
        GroundKind.Planks => 0.8f,
        GroundKind.Mud or GroundKind.Needles => 0.5f,
        _ => 0.35f,
    };

    /// <summary>Water smooths the bed's bumps a little.</summary>
    const float WaterRoughness = 0.3f;

    /// <summary>The rotation taking +y onto <paramref name="up"/> (the emitters launch along their +y).</summary>
    static Quaternion FromUp(Vector3 up)
    {
        var d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}

using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// The vehicle's datasheet, measured in game time on test grounds built for each figure (flat dirt, snow and rock,
/// slopes, a 15° ramp), with the setup the store holds: what the chassis is (mass, ride frequency and damping per
/// axle, the static stability factor), how it goes (0–50, 50–80, top speed), how it stops (from 50 km/h on dirt, snow
/// and rock), how it corners and tips (roll per g; on the road's grip the lateral g at the first wheel lift or the
/// slide, and the slowest fishhook that lifts a wheel; the tilt-table angle that lifts a wheel), how it stands and
/// climbs (the steepest slope it stays parked on and its creep, the creep at 8° parked and on the handbrake, the
/// steepest it climbs from rest, the brake key on a 20° descent), how it flies (pitch rate leaving a 15° lip at
/// 50 km/h) and how it lands (overshoot and settling after a 1 m drop). Every figure starts from a fresh engine,
/// so a run repeats exactly.
/// </summary>
public static class VehicleDatasheet
{
    const float Frame = StudyGround.Frame;
    const float Snow = 0.3f;
    const float Rock = 0.8f;
    const float G = PhysicsWorld.StandardGravity;

    /// <summary>The grippiest road a level has by default: wheel lift is measured there, since on looser ground most
    /// vehicles slide before any wheel could lift.</summary>
    static float Road => LevelLook.DefaultFriction["road"];

    /// <summary>A tilt table's deck grips like a rubber mat, so that the table shows where the vehicle tips rather than
    /// where its tyres let go.</summary>
    const float TiltTable = 1.1f;

    /// <summary>Frames a wheel must stay off the ground to count as lifted (0.1 s): a tyre skipping over its own
    /// rebound for a frame or two is not a lift.</summary>
    const int LiftFrames = 6;

    public sealed record Sheet(
        int Vehicle, string Name, float MassKg, float RideHzFront, float RideHzRear, float DampingFront, float DampingRear,
        float TravelM, float ComHeightM, float Ssf, float DragAreaM2, float ZeroToFifty, float FiftyToEighty, float TopKmh,
        float BrakeDirtM, float BrakeSnowM, float BrakeRockM, float RollDegPerG, float LiftG, float MaxLatG, bool Rolled,
        float FishhookLiftKmh, int FishhookLiftsAt60To80, float TiltLiftDeg, float TiltRollDeg, float TiltSlideDeg,
        float HoldSlopeDeg, float HoldCreep, float Creep8Parked, float Creep8Handbrake, float ClimbSlopeDeg,
        float Descent20MaxKmh, float Descent20EndMps, float LipPitchDps, float DropOvershootPct, float DropSettleS)
    {
        public string ToJson()
        {
            static string F(float v, string format = "0.00") => float.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "null";
            return "{\"bench\":\"handling\",\"vehicle\":" + Vehicle + ",\"name\":\"" + Name + "\"," +
                   $"\"mass_kg\":{F(MassKg, "0")},\"ride_hz_front\":{F(RideHzFront)},\"ride_hz_rear\":{F(RideHzRear)}," +
                   $"\"damping_front\":{F(DampingFront)},\"damping_rear\":{F(DampingRear)},\"travel_m\":{F(TravelM)}," +
                   $"\"com_height_m\":{F(ComHeightM)},\"ssf\":{F(Ssf)},\"drag_area_m2\":{F(DragAreaM2)}," +
                   $"\"zero_to_50_s\":{F(ZeroToFifty)},\"50_to_80_s\":{F(FiftyToEighty)},\"top_speed_kmh\":{F(TopKmh, "0.0")}," +
                   $"\"braking_50_dirt_m\":{F(BrakeDirtM, "0.0")},\"braking_50_snow_m\":{F(BrakeSnowM, "0.0")},\"braking_50_rock_m\":{F(BrakeRockM, "0.0")}," +
                   $"\"roll_deg_per_g\":{F(RollDegPerG, "0.0")},\"lift_g\":{F(LiftG)},\"max_lat_g\":{F(MaxLatG)},\"rolled\":{(Rolled ? "true" : "false")}," +
                   $"\"fishhook_lift_kmh\":{F(FishhookLiftKmh, "0")},\"fishhook_lifts_at_60_70_80\":{FishhookLiftsAt60To80},\"tilt_lift_deg\":{F(TiltLiftDeg, "0")},\"tilt_roll_deg\":{F(TiltRollDeg, "0")},\"tilt_slide_deg\":{F(TiltSlideDeg, "0")}," +
                   $"\"hold_slope_deg\":{F(HoldSlopeDeg, "0")},\"hold_creep_mps\":{F(HoldCreep, "0.0000")}," +
                   $"\"creep_8deg_parked_mps\":{F(Creep8Parked, "0.0000")},\"creep_8deg_handbrake_mps\":{F(Creep8Handbrake, "0.0000")}," +
                   $"\"climb_slope_deg\":{F(ClimbSlopeDeg, "0")},\"descent_20_brake_max_kmh\":{F(Descent20MaxKmh, "0.0")}," +
                   $"\"descent_20_creep_mps\":{F(Descent20EndMps, "0.0000")},\"lip_pitch_nose_down_dps\":{F(LipPitchDps, "0.0")}," +
                   $"\"drop_1m_overshoot_pct\":{F(DropOvershootPct, "0.0")},\"drop_1m_settle_s\":{F(DropSettleS)}}}";
        }
    }

    public static Sheet Measure(int index)
    {
        var spec = VehicleRoster.Get(index);
        var chassis = Chassis(index);
        var rollPerG = Roll(index);
        var (liftG, maxG, rolled) = Lift(index);
        var (fishhookKmh, fishhookTests) = Fishhook(index);
        var (tiltLift, tiltRoll, tiltSlide) = Tilt(index);
        var (holdDeg, holdCreep) = SteepestHeld(index);
        var (dMax, dEnd) = Descent(index);
        var (overshoot, settle) = Drop(index);
        return new Sheet(index, spec.Name, chassis.Mass, chassis.HzFront, chassis.HzRear, chassis.ZetaFront, chassis.ZetaRear,
            chassis.Travel, chassis.ComHeight, chassis.Ssf, spec.Handling.DragAreaFor(spec.Class),
            Sprint(index, 0, 50), Sprint(index, 50, 80), TopSpeed(index),
            Braking(index, StudyGround.Dirt), Braking(index, Snow), Braking(index, Rock),
            rollPerG, liftG, maxG, rolled, fishhookKmh, fishhookTests, tiltLift, tiltRoll, tiltSlide, holdDeg, holdCreep, Creep(index, 8, false), Creep(index, 8, true),
            SteepestClimbed(index), dMax, dEnd, LipPitch(index), overshoot, settle);
    }

    public static void PrintAll(TextWriter output)
    {
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            output.WriteLine(Measure(i).ToJson());
            output.Flush();
        }
    }

    static (SceneObject Car, VehicleController Vc) Flat(int index, float friction = StudyGround.Dirt, float drop = 0.3f, float length = 4000, float startZ = -1950)
    {
        var (car, vc) = StudyGround.Place(index, length, startZ, drop, friction);
        HandlingStudy.Apply(car, vc, index);
        return (car, vc);
    }

    static (SceneObject Car, VehicleController Vc) Slope(int index, float degrees, bool facingUp, float friction = StudyGround.Dirt)
    {
        var (car, vc) = StudyGround.PlaceOnSlope(index, degrees, facingUp, friction);
        HandlingStudy.Apply(car, vc, index);
        return (car, vc);
    }

    static T Fresh<T>(Func<T> run)
    {
        try { return run(); }
        finally { Engine.Reset(); }
    }

    internal readonly record struct ChassisFigures(float Mass, float HzFront, float HzRear, float ZetaFront, float ZetaRear, float Travel, float ComHeight, float Ssf);

    /// <summary>Standing on its springs: each axle's ride frequency and damping from its spring and damper rates and the
    /// load its wheels carry, and the static stability factor from the track and the centre of mass's height.</summary>
    internal static ChassisFigures Chassis(int index) => Fresh(() =>
    {
        var (car, vc) = Flat(index);
        StudyGround.Run(3f);
        var body = vc.Body!;
        float Hz(WheelCollider w) => MathF.Sqrt(w.SpringRate / MathF.Max(1e-3f, w.SuspensionForce / G)) / (2 * MathF.PI);
        float Zeta(WheelCollider w) => w.DamperRate / (2 * MathF.Sqrt(w.SpringRate * MathF.Max(1e-3f, w.SuspensionForce / G)));
        var w = vc.Wheels;
        var invRot = Quaternion.Inverse(car.Transform.Rotation);
        var halfTrack = w.Average(x => MathF.Abs(Vector3.Transform(x.Transform.Position - car.Transform.Position, invRot).X));
        var com = body.WorldCenterOfMass.Y;
        return new ChassisFigures(body.Mass, (Hz(w[1]) + Hz(w[3])) / 2, (Hz(w[0]) + Hz(w[2])) / 2,
            (Zeta(w[1]) + Zeta(w[3])) / 2, (Zeta(w[0]) + Zeta(w[2])) / 2, w.Average(x => x.SpringLength), com, halfTrack / com);
    });

    internal static float Sprint(int index, float fromKmh, float toKmh) => Fresh(() =>
    {
        var (_, vc) = Flat(index);
        return StudyGround.SprintSeconds(vc, fromKmh, toKmh);
    });

    internal static float TopSpeed(int index) => Fresh(() =>
    {
        var (_, vc) = Flat(index);
        StudyGround.Run(1.5f);
        vc.Input.Vertical = 1;
        var top = 0f;
        var rose = 0f;
        // The fastest within a minute; once it has gone no faster for 10 s it is at its top (the governor or the drag
        // holds it there), and the rest of the minute would only repeat it.
        for (var t = 0f; t < 60f && t - rose < 10f; t += Frame)
        {
            Engine.Frame(Frame);
            if (vc.Speed > top) (top, rose) = (vc.Speed, t);
        }
        return top * 3.6f;
    });

    /// <summary>Metres from 50 km/h to a stand under the brake key, on ground of that friction.</summary>
    internal static float Braking(int index, float friction) => Fresh(() =>
    {
        var (car, vc) = Flat(index, friction);
        StudyGround.Run(1.5f);
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 40f && vc.Speed < 50 / 3.6f; t += Frame) Engine.Frame(Frame);
        if (vc.Speed < 50 / 3.6f) return float.NaN;
        var from = car.Transform.Position;
        vc.Input.Vertical = -1;
        for (var t = 0f; t < 20f; t += Frame)
        {
            Engine.Frame(Frame);
            if (vc.Speed <= 0.05f)
            {
                var d = car.Transform.Position - from;
                return new Vector2(d.X, d.Z).Length();
            }
        }
        return float.NaN;
    });

    /// <summary>
    /// Roll per g in a steady half-lock turn at 30 km/h, on dirt.
    /// </summary>
    static float Roll(int index) => Fresh(() =>
    {
        var (car, vc) = Flat(index);
        StudyGround.Run(1.5f);
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 20f && vc.Speed < 30 / 3.6f; t += Frame) Engine.Frame(Frame);
        vc.Input.Horizontal = 0.5f;
        float roll = 0, lat = 0;
        var n = 0;
        var meter = new LateralMeter(vc);
        for (var t = 0f; t < 6f; t += Frame)
        {
            vc.Input.Vertical = vc.Speed < 30 / 3.6f ? 1 : 0;
            Engine.Frame(Frame);
            var g = meter.Read();
            if (t < 3f) continue;
            roll += MathF.Asin(Math.Clamp(-car.Transform.Right.Y, -1, 1)) * 180f / MathF.PI;
            lat += g;
            n++;
        }
        return MathF.Abs(lat / n) > 0.02f ? MathF.Abs(roll / lat) : float.NaN;
    });

    /// <summary>
    /// On the road's grip, at 45 km/h held by the throttle, the steering wound from straight to full lock over 5 s:
    /// the lateral g when a wheel first stays off the ground, the most it reached, and whether it rolled over.
    /// </summary>
    internal static (float LiftG, float MaxG, bool Rolled) Lift(int index) => Fresh(() =>
    {
        var (car, vc) = Flat(index, Road);
        StudyGround.Run(1.5f);
        const float target = 45 / 3.6f;
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 30f && vc.Speed < target; t += Frame) Engine.Frame(Frame);
        float liftG = float.NaN, maxG = 0, smooth = 0;
        var airborne = 0;
        var rolled = false;
        var meter = new LateralMeter(vc);
        for (var t = 0f; t < 7f; t += Frame)
        {
            vc.Input.Horizontal = MathF.Min(1, t / 5f);
            vc.Input.Vertical = Math.Clamp((target - vc.Speed) * 0.5f, 0, 1);
            Engine.Frame(Frame);
            smooth += (MathF.Abs(meter.Read()) - smooth) * 0.2f;
            maxG = MathF.Max(maxG, smooth);
            airborne = vc.Wheels.Any(w => !w.IsGrounded) ? airborne + 1 : 0;
            if (airborne == LiftFrames && float.IsNaN(liftG) && smooth > 0.1f) liftG = smooth;
            if (Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.35f) { rolled = true; break; }
        }
        return (liftG, maxG, rolled);
    });

    /// <summary>
    /// The fishhook on the road's grip: at an entry speed, off the throttle, full lock one way for 0.6 s, then full
    /// lock the other way for 3.4 s (the steering turns as fast as the vehicle's steering rate lets it). The lowest
    /// entry speed, in 5 km/h steps from 40 to 100 km/h, at which a wheel stays off the ground (NaN when none does),
    /// and how many of the entries at 60, 70 and 80 km/h lift one: the lowest entry alone can be a fluke of the
    /// reversal's timing at one speed, while the class's test speeds say whether the vehicle really tips up.
    /// </summary>
    static (float LowestKmh, int LiftsAt60To80) Fishhook(int index)
    {
        var lowest = float.NaN;
        for (var kmh = 40f; kmh <= 100f; kmh += 5f)
        {
            var lifted = FishhookLifts(index, kmh);
            if (lifted == null) break; // it cannot reach that speed: no faster entry either
            if (lifted == true) { lowest = kmh; break; }
        }
        var atTestSpeeds = 0;
        foreach (var kmh in (ReadOnlySpan<float>)[60f, 70f, 80f])
            if (FishhookLifts(index, kmh) == true) atTestSpeeds++;
        return (lowest, atTestSpeeds);
    }

    /// <summary>One fishhook from <paramref name="entry"/> km/h: whether a wheel stayed off the ground; null when the
    /// vehicle cannot reach the entry speed.</summary>
    static bool? FishhookLifts(int index, float entry) => Fresh(() =>
    {
        var (_, vc) = Flat(index, Road);
        StudyGround.Run(1.5f);
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 40f && vc.Speed < entry / 3.6f; t += Frame) Engine.Frame(Frame);
        if (vc.Speed < entry / 3.6f) return (bool?)null;
        vc.Input.Vertical = 0;
        var airborne = 0;
        for (var t = 0f; t < 4f; t += Frame)
        {
            vc.Input.Horizontal = t < 0.6f ? -1 : 1;
            Engine.Frame(Frame);
            airborne = vc.Wheels.Any(w => !w.IsGrounded) ? airborne + 1 : 0;
            if (airborne == LiftFrames) return true;
        }
        return false;
    });

    /// <summary>
    /// The tilt table: parked on the handbrake across a slope of the table's grip, its right side downhill, in 1°
    /// steps from 20° to 55°: the angle at which an uphill wheel stays off the ground, the angle at which it rolls
    /// over (ends more than 70° from upright), and the angle at which it slides more than half a metre instead; NaN
    /// for what does not happen before the table stops (at the roll or the slide).
    /// </summary>
    static (float LiftDeg, float RollDeg, float SlideDeg) Tilt(int index)
    {
        var lift = float.NaN;
        for (var deg = 20f; deg <= 55f; deg += 1f)
        {
            var angle = deg;
            var (lifted, rolled, slid) = Fresh(() =>
            {
                var (car, vc) = StudyGround.PlaceAcrossSlope(index, angle, TiltTable);
                HandlingStudy.Apply(car, vc, index);
                vc.Input.Handbrake = true;
                StudyGround.Run(1f);
                var from = car.Transform.Position;
                var airborne = 0;
                var off = false;
                for (var t = 0f; t < 4f; t += Frame)
                {
                    Engine.Frame(Frame);
                    airborne = vc.Wheels.Any(w => !w.IsGrounded) ? airborne + 1 : 0;
                    off |= airborne >= LiftFrames;
                }
                var over = Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.35f;
                return (off, over, !over && (car.Transform.Position - from).Length() > 0.5f);
            });
            if (lifted && float.IsNaN(lift)) lift = deg;
            if (rolled) return (lift, deg, float.NaN);
            if (slid) return (lift, float.NaN, deg);
        }
        return (lift, float.NaN, float.NaN);
    }

    /// <summary>
    /// Lateral acceleration in g as an accelerometer on the body reads it: the change of the centre of mass's velocity
    /// over a frame, along the body's level right. (Speed times yaw rate reads high once the body yaws in a slide.)
    /// </summary>
    sealed class LateralMeter(VehicleController vc)
    {
        Vector3 last = vc.Body!.Velocity;

        public float Read()
        {
            var body = vc.Body!;
            var v = body.Velocity;
            var a = (v - last) / Frame;
            last = v;
            var right = body.Transform.Right;
            right.Y = 0;
            return right.LengthSquared() > 1e-6f ? Vector3.Dot(a, Vector3.Normalize(right)) / G : 0;
        }
    }

    /// <summary>Metres a second the vehicle moves along the slope over 10 s, after 2 s to settle on the handbrake: parked
    /// (handbrake let go, no pedal) or still on the handbrake.</summary>
    static float Creep(int index, float degrees, bool handbrake) => Fresh(() =>
    {
        var (car, vc) = Slope(index, degrees, facingUp: false);
        // Set down on the handbrake, as a driver parks; then, parked, let go of it.
        vc.Input.Handbrake = true;
        StudyGround.Run(2f);
        vc.Input.Handbrake = handbrake;
        var from = car.Transform.Position;
        StudyGround.Run(10f);
        return (car.Transform.Position - from).Length() / 10f;
    });

    /// <summary>The steepest slope, in 2° steps, on which the parked vehicle creeps under 1 cm/s, and its creep there.</summary>
    static (float Degrees, float Creep) SteepestHeld(int index)
    {
        float best = float.NaN, creep = float.NaN;
        for (var deg = 2f; deg <= 40f; deg += 2f)
        {
            var c = Creep(index, deg, false);
            if (!(c < 0.01f)) break;
            (best, creep) = (deg, c);
        }
        return (best, creep);
    }

    /// <summary>The steepest slope of dirt, in 2° steps, up which the vehicle climbs 15 m within 12 s from rest.</summary>
    static float SteepestClimbed(int index)
    {
        var best = float.NaN;
        for (var deg = 4f; deg <= 44f; deg += 2f)
        {
            var up = StudyGround.UpSlope(deg);
            var climbed = Fresh(() =>
            {
                var (car, vc) = Slope(index, deg, facingUp: true);
                StudyGround.Run(1f);
                var from = car.Transform.Position;
                vc.Input.Vertical = 1;
                for (var t = 0f; t < 12f; t += Frame)
                {
                    Engine.Frame(Frame);
                    if (Vector3.Dot(car.Transform.Position - from, up) >= 15f) return true;
                }
                return false;
            });
            if (!climbed) break;
            best = deg;
        }
        return best;
    }

    /// <summary>
    /// Down a 20° slope of dirt at 20 km/h, then the brake key held until the vehicle stands, then let go: the fastest
    /// it went under the brake (km/h) and its creep over the next 5 s (m/s). NaN creep: it never came to a stand.
    /// </summary>
    static (float MaxKmh, float EndMps) Descent(int index) => Fresh(() =>
    {
        var (car, vc) = Slope(index, 20, facingUp: false);
        StudyGround.Run(0.5f);
        vc.Input.Vertical = 1;
        for (var t = 0f; t < 10f && vc.Speed < 20 / 3.6f; t += Frame) Engine.Frame(Frame);
        vc.Input.Vertical = -1;
        var top = 0f;
        var stood = false;
        for (var t = 0f; t < 10f && !stood; t += Frame)
        {
            Engine.Frame(Frame);
            top = MathF.Max(top, vc.Body!.Velocity.Length());
            stood = vc.Body.Velocity.Length() < 0.1f;
        }
        vc.Input.Vertical = 0;
        if (!stood) return (top * 3.6f, float.NaN);
        var from = car.Transform.Position;
        StudyGround.Run(5f);
        return (top * 3.6f, (car.Transform.Position - from).Length() / 5f);
    });

    /// <summary>
    /// Up a 15° ramp 8 m long at 50 km/h (held by the throttle, let go at the lip): the body's pitch rate in °/s, nose
    /// down positive, over the first 0.15 s after the last wheel leaves the ramp.
    /// </summary>
    internal static float LipPitch(int index) => Fresh(() =>
    {
        var (car, vc) = Flat(index, length: 600, startZ: -250);
        const float deg = 15f, len = 8f, thick = 0.4f;
        var a = deg * MathF.PI / 180f;
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // The top face starts at the ground at z = 0 and rises to the lip.
        ramp.Transform.Position = new Vector3(0, len / 2 * MathF.Sin(a) - thick / 2 * MathF.Cos(a), len / 2 * MathF.Cos(a) + thick / 2 * MathF.Sin(a));
        var box = ramp.AddComponent<BoxCollider>();
        box.Size = new Vector3(8, thick, len);
        box.Friction = StudyGround.Dirt;
        StudyGround.Run(1f);
        const float target = 50 / 3.6f;
        var onRamp = false;
        var flying = 0;
        var sum = 0f;
        for (var t = 0f; t < 40f; t += Frame)
        {
            vc.Input.Vertical = car.Transform.Position.Z > 0 ? 0 : Math.Clamp((target - vc.Speed) * 0.8f + 0.3f, 0, 1);
            Engine.Frame(Frame);
            if (!onRamp) { onRamp = vc.Wheels.Any(w => w.IsGrounded && w.GroundObject == ramp); continue; }
            if (vc.Wheels.Any(w => w.IsGrounded) && flying == 0) continue;
            var body = vc.Body!;
            sum += Vector3.Dot(body.AngularVelocity, body.Transform.Right) * 180f / MathF.PI;
            if (++flying >= 9) return sum / flying;
        }
        return float.NaN;
    });

    /// <summary>
    /// Dropped from 1 m onto flat ground: how far the body dips below its rest height, in per cent of the drop to rest,
    /// and the seconds from the first wheel touch until it stays within 2 cm of rest.
    /// </summary>
    static (float OvershootPct, float SettleS) Drop(int index) => Fresh(() =>
    {
        var (car, vc) = Flat(index, drop: 1.0f);
        var ys = new List<float>();
        var touch = -1;
        for (var k = 0; k < 360; k++)
        {
            Engine.Frame(Frame);
            ys.Add(car.Transform.Position.Y);
            if (touch < 0 && vc.Wheels.Any(w => w.IsGrounded)) touch = k;
        }
        if (touch < 0) return (float.NaN, float.NaN);
        var rest = ys.Skip(300).Average();
        var start = ys[0];
        var low = ys.Skip(touch).Min();
        var overshoot = (rest - low) / MathF.Max(1e-3f, start - rest) * 100f;
        var last = touch;
        for (var k = touch; k < ys.Count; k++)
            if (MathF.Abs(ys[k] - rest) > 0.02f) last = k;
        return (overshoot, (last - touch) * Frame);
    });
}

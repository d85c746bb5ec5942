using System.Globalization;
using System.Numerics;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// How a vehicle's stored setup drives, measured on flat, firm ground in game time: the vehicle is built as in a level,
/// given its stored springs, wheel gap, tyre size and upgrades by the level's own set-up rules, and then:
/// <list type="bullet">
/// <item>ride height: the body's height above the ground, standing on its springs;</item>
/// <item>0–50 km/h: seconds from rest under full throttle (the engine's low-gear pull, kept under the tyres' grip);</item>
/// <item>50–80 km/h: seconds under full throttle, where the engine's power decides (none when it cannot reach 80);</item>
/// <item>top speed: the fastest it goes under full throttle within a minute;</item>
/// <item>braking: metres from 50 km/h to rest under full brake;</item>
/// <item>roll: the body's lean in degrees, in a steady half-lock turn at 30 km/h.</item>
/// </list>
/// Every run starts from a fresh engine, so runs repeat exactly.
/// </summary>
public static class HandlingStudy
{
    const float Frame = StudyGround.Frame;
    const float Fifty = 50 / 3.6f;

    /// <summary>The vehicle number that asks for every vehicle's datasheet (<see cref="VehicleDatasheet"/>).</summary>
    public const int AllVehicles = -1;

    public sealed record Result(int Vehicle, string Name, float Speed, float Brake, float RideHeight, float ZeroToFifty, float FiftyToEighty, float TopKmh, float BrakingMetres,
        float RollDeg)
    {
        public string ToJson()
        {
            static string F(float v, string format = "0.00") => float.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "null";
            return $"{{\"bench\":\"handling\",\"vehicle\":{Vehicle},\"name\":\"{Name}\",\"speed_level\":{F(Speed, "0.0")},\"brake_level\":{F(Brake, "0.0")}," +
                   $"\"ride_height_m\":{F(RideHeight, "0.000")},\"zero_to_50_s\":{F(ZeroToFifty)},\"50_to_80_s\":{F(FiftyToEighty)},\"top_speed_kmh\":{F(TopKmh, "0.0")}," +
                   $"\"braking_50_m\":{F(BrakingMetres)},\"roll_deg\":{F(RollDeg)}}}";
        }
    }

    /// <summary>The vehicle with the setup the store holds for it now.</summary>
    public static Result Measure(int index)
    {
        var spec = VehicleRoster.Get(index);
        return new Result(index, spec.Name, SaveKeys.Speedbike[index].Get(), SaveKeys.Brakebike[index].Get(),
            RideHeight(index), Sprint(index, 0, 50), Sprint(index, 50, 80), TopSpeed(index), Braking(index), Roll(index));
    }

    /// <summary>Vehicle <paramref name="vehicle"/> with its stored setup, as one JSON line.</summary>
    public static void PrintAll(TextWriter output, int vehicle)
    {
        if (vehicle == AllVehicles)
        {
            VehicleDatasheet.PrintAll(output);
            return;
        }
        output.WriteLine(Measure(vehicle).ToJson());
        output.Flush();
    }

    static float RideHeight(int index)
    {
        var (car, _) = Setup(index);
        try
        {
            StudyGround.Run(2.5f);
            var sum = 0f;
            var n = 0;
            for (var k = 0; k < 30; k++, n++)
            {
                Engine.Frame(Frame);
                sum += car.Transform.Position.Y;
            }
            return sum / n;
        }
        finally { Engine.Reset(); }
    }

    /// <summary>Seconds under full throttle from <paramref name="fromKmh"/> to <paramref name="toKmh"/>; NaN when it never gets there.</summary>
    static float Sprint(int index, float fromKmh, float toKmh)
    {
        var (_, vc) = Setup(index);
        try
        {
            return StudyGround.SprintSeconds(vc, fromKmh, toKmh);
        }
        finally { Engine.Reset(); }
    }

    static float TopSpeed(int index)
    {
        var (_, vc) = Setup(index);
        try
        {
            StudyGround.Run(1.5f);
            vc.Input.Vertical = 1;
            var top = 0f;
            for (var t = 0f; t < 60f; t += Frame)
            {
                Engine.Frame(Frame);
                top = MathF.Max(top, vc.Speed);
            }
            return top * 3.6f;
        }
        finally { Engine.Reset(); }
    }

    static float Braking(int index)
    {
        var (car, vc) = Setup(index);
        try
        {
            StudyGround.Run(1.5f);
            vc.Input.Vertical = 1;
            for (var t = 0f; t < 30f && vc.Speed < Fifty; t += Frame) Engine.Frame(Frame);
            if (vc.Speed < Fifty) return float.NaN;
            var from = car.Transform.Position;
            vc.Input.Vertical = -1;
            // Until it stands: a foot still on the brake would start reversing once it is nearly stopped.
            for (var t = 0f; t < 20f; t += Frame)
            {
                Engine.Frame(Frame);
                if (vc.Speed <= 0.05f)
                {
                    vc.Input.Vertical = 0;
                    var d = car.Transform.Position - from;
                    return new Vector2(d.X, d.Z).Length();
                }
            }
            return float.NaN;
        }
        finally { Engine.Reset(); }
    }

    static float Roll(int index)
    {
        var (car, vc) = Setup(index);
        try
        {
            StudyGround.Run(1.5f);
            // Up to 30 km/h straight, then half lock, holding the speed near 30 with the throttle.
            vc.Input.Vertical = 1;
            for (var t = 0f; t < 20f && vc.Speed < 30 / 3.6f; t += Frame) Engine.Frame(Frame);
            vc.Input.Horizontal = 0.5f;
            var sum = 0f;
            var n = 0;
            for (var t = 0f; t < 6f; t += Frame)
            {
                vc.Input.Vertical = vc.Speed < 30 / 3.6f ? 1 : 0;
                Engine.Frame(Frame);
                if (t < 3f) continue;
                // The lean: how far the body's right side has dropped toward the ground (positive leaning out of the turn).
                sum += MathF.Asin(Math.Clamp(-car.Transform.Right.Y, -1, 1)) * 180f / MathF.PI;
                n++;
            }
            return MathF.Abs(sum / n);
        }
        finally { Engine.Reset(); }
    }

    /// <summary>Flat ground 4 km long, the vehicle at its south end facing north, with its stored setup applied.</summary>
    static (SceneObject Car, VehicleController Controller) Setup(int index)
    {
        // Long enough for a minute at the roster's top speed.
        // Firm, hard-packed ground (friction 1), so what a setting changes is not hidden under the grip of loose dirt:
        // the datasheet (VehicleDatasheet) measures dirt, snow and rock.
        var (car, vc) = StudyGround.Place(index, length: 4000, startZ: -1950, drop: 0.3f, friction: 1f);
        Apply(car, vc, index);
        return (car, vc);
    }

    /// <summary>
    /// The stored setup as a level puts it on the vehicle, through the same dressing: springs, wheel gap and tyre
    /// size inside their ranges, and the upgrade bonus of level × 33 on power and brake torque (none for a vehicle
    /// never upgraded). Nothing is written back: the bench reads the store it is given.
    /// </summary>
    internal static void Apply(SceneObject car, VehicleController vc, int i)
    {
        var dressing = new VehicleDressing(car, i, DressingPlace.Road);
        dressing.BindWheels();
        dressing.SetSprings(rear: true, dressing.StoredSpring(rear: true) / 10);
        dressing.SetSprings(rear: false, dressing.StoredSpring(rear: false) / 10);
        dressing.SetRimOffset(dressing.StoredGap);
        dressing.SetWheelWidth(dressing.StoredRadius);
        dressing.Upgrades();
    }
}

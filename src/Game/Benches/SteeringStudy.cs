using System.Globalization;
using System.Numerics;
using DriveType = Trailbreaker.Platform.Vehicles.DriveType;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Physics;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// How a vehicle answers the keyboard, measured on flat ground in game time through the real input path (keys into
/// the HUD's input manager, into the vehicle controller). Two studies:
/// <list type="bullet">
/// <item>tap: at a speed, under full throttle, the right arrow is tapped for 0.1 s, then 3 s straight ahead;</item>
/// <item>long tap: the same at 40 km/h with a 0.3 s tap, what a player does to take a bend;</item>
/// <item>hold: at 40 km/h under full throttle the right arrow is held 1 s, then released for 3 s.</item>
/// </list>
/// The heading change is the whole turn the body made (unwrapped, so a spin counts as 360°).
/// </summary>
public static class SteeringStudy
{
    const float Frame = StudyGround.Frame;

    public sealed record Result(
        string Study, int Vehicle, string Name, DriveType Drive, float Kmh,
        float HeadingDeg, float EndKmh, float MinKmh, float MaxSlipDeg, bool Reached)
    {
        public string ToJson()
        {
            static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
            return $"{{\"bench\":\"steering\",\"study\":\"{Study}\",\"vehicle\":{Vehicle},\"name\":\"{Name}\",\"drive\":\"{Drive}\"," +
                   $"\"kmh\":{F(Kmh)},\"heading_deg\":{F(HeadingDeg)},\"end_kmh\":{F(EndKmh)},\"min_kmh\":{F(MinKmh)}," +
                   $"\"max_slip_deg\":{F(MaxSlipDeg)},\"reached_speed\":{(Reached ? "true" : "false")}}}";
        }
    }

    public static readonly float[] TapSpeeds = [20, 30, 40];

    public static Result Tap(int vehicle, float kmh) => Measure("tap", vehicle, kmh, 0.1f, 3f);

    public static Result Hold(int vehicle) => Measure("hold", vehicle, 40, 1f, 3f);

    public static Result LongTap(int vehicle) => Measure("tap_0.3s", vehicle, 40, 0.3f, 3f);

    /// <summary>Every vehicle, both studies, one JSON line each.</summary>
    public static void PrintAll(TextWriter output)
    {
        for (var i = 0; i < VehicleRoster.Count; i++)
        {
            foreach (var kmh in TapSpeeds)
                output.WriteLine(Tap(i, kmh).ToJson());
            output.WriteLine(LongTap(i).ToJson());
            output.WriteLine(Hold(i).ToJson());
            output.Flush();
        }
    }

    static Result Measure(string study, int index, float kmh, float steerSeconds, float afterSeconds)
    {
        var spec = VehicleRoster.Get(index);
        var (car, vc) = Setup(index);
        var body = car.GetComponent<Rigidbody>()!;
        try
        {
            // Settle on the springs, then full throttle until the speed is reached.
            StudyGround.Run(1f);
            InputState.SetKey(Key.Up, true);
            var target = kmh / 3.6f;
            var reached = false;
            for (var t = 0f; t < 40f && !reached; t += Frame)
            {
                Engine.Frame(Frame);
                reached = vc.Speed >= target;
            }

            var heading = 0f;
            var last = Heading(car.Transform.Forward);
            var min = float.MaxValue;
            var slip = 0f;
            void Track()
            {
                var now = Heading(car.Transform.Forward);
                var d = now - last;
                if (d > 180) d -= 360;
                if (d < -180) d += 360;
                heading += d;
                last = now;
                min = MathF.Min(min, vc.Speed);
                var v = body.Velocity;
                var flat = new Vector2(v.X, v.Z);
                if (flat.Length() > 2f)
                {
                    var f = car.Transform.Forward;
                    var fwd = Vector2.Normalize(new Vector2(f.X, f.Z));
                    var along = Vector2.Dot(flat, fwd);
                    var across = fwd.X * flat.Y - fwd.Y * flat.X;
                    slip = MathF.Max(slip, MathF.Abs(MathF.Atan2(across, MathF.Abs(along)) * 180f / MathF.PI));
                }
            }

            InputState.SetKey(Key.Right, true);
            for (var n = (int)MathF.Round(steerSeconds / Frame); n > 0; n--)
            {
                Engine.Frame(Frame);
                Track();
            }
            InputState.SetKey(Key.Right, false);
            for (var n = (int)MathF.Round(afterSeconds / Frame); n > 0; n--)
            {
                Engine.Frame(Frame);
                Track();
            }
            return new Result(study, index, spec.Name, spec.Handling.Drive, kmh, heading, vc.Speed * 3.6f, min * 3.6f, slip, reached);
        }
        finally
        {
            InputState.Reset();
            Engine.Reset();
        }
    }

    /// <summary>A flat 600 m square, the vehicle at its south end facing north, and the HUD's input manager.</summary>
    static (SceneObject Car, VehicleController Controller) Setup(int index)
    {
        var (car, vc) = StudyGround.Place(index, length: 600, startZ: -280, drop: 0.1f);
        // As on the HUD at the start of a run: the steering control (tilt) shown, the buttons hidden.
        var input = new SceneObject("Input");
        var tilt = new SceneObject("SteeringControl", input);
        var buttons = new SceneObject("SteeringButtons", input);
        buttons.SetActive(false);
        input.AddComponent<TouchInputManager>(m =>
        {
            m.Controller = vc;
            m.SteeringControl = tilt;
            m.SteeringButtons = buttons;
        });
        return (car, vc);
    }

    static float Heading(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
}

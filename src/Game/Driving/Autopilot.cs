using System.Numerics;
using Trailbreaker.Game.Levels;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// Drives the shown vehicle along the level's route waypoints through its input state only, as a player would:
/// it steers towards a point ahead on the route (pure pursuit), eases off before bends and the goal, and backs up
/// when stuck. It proves a level can be cleared. Switch it on with <see cref="Enable"/>.
/// </summary>
public class Autopilot : Behaviour
{
    /// <summary>Metres between the axles the steering geometry assumes.</summary>
    const float Wheelbase = 2.6f;

    /// <summary>Comfortable braking, m/s², for slowing before bends and the goal.</summary>
    const float Braking = 2.5f;

    static bool wanted;

    public static Autopilot? Instance { get; private set; }

    /// <summary>True while the autopilot has the wheel.</summary>
    public static bool Active => wanted && Instance is { IsActiveAndEnabled: true };

    public static void Enable()
    {
        wanted = true;
        Log.Info("Autopilot on");
    }

    /// <summary>A new run starts with the player at the wheel and no autopilot of the last run's.</summary>
    internal static void ResetRun()
    {
        Disable();
        Instance = null;
    }

    public static void Disable()
    {
        if (wanted && Instance?.vehicle is { } v)
        {
            v.Input.Horizontal = 0;
            v.Input.Vertical = 0;
        }
        wanted = false;
        Log.Info("Autopilot off");
    }

    /// <summary>True once the vehicle stands in the parking zone.</summary>
    public bool Reached { get; private set; }

    /// <summary>Seconds of game time the autopilot has been driving this run.</summary>
    public float DrivenSeconds { get; private set; }

    /// <summary>Index of the route segment the vehicle is on.</summary>
    public int Segment => segment;

    VehicleController? vehicle;
    int segment;
    float stuckTime, reverseTime;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFixedStep()
    {
        if (!wanted) return;
        vehicle ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>();
        if (vehicle == null || LevelInfo.Current is not { } level || level.Waypoints.Count < 2) return;
        var dt = Clock.Delta;
        DrivenSeconds += dt;
        var t = vehicle.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var fwd3 = t.Forward;
        var fwd = Vector2.Normalize(new Vector2(fwd3.X, fwd3.Z) + new Vector2(1e-6f, 0));
        var route = level.Def.Route;
        var speed = vehicle.Speed;

        Reached = InParking(level.Def.Parking, pos);
        if (Reached)
        {
            vehicle.Input.Horizontal = 0;
            vehicle.Input.Vertical = speed > 0.8f ? -1 : 0;
            return;
        }

        // Progress along the route: move on once past the end of the current segment.
        while (segment < route.Count - 2)
        {
            var a = route[segment];
            var b = route[segment + 1];
            var ab = b - a;
            if (Vector2.Dot(pos - a, ab) / ab.LengthSquared() < 1) break;
            segment++;
        }

        var look = Math.Clamp(3.5f + 0.55f * MathF.Abs(speed), 5f, 14f);
        var (aim, remaining) = PointAhead(route, segment, pos, look);
        var to = aim - pos;
        // Positive to the right (towards +x when facing +z), as the steering input.
        var alpha = MathF.Atan2(-Cross(fwd, to), Vector2.Dot(fwd, to));
        var delta = MathF.Atan2(2 * Wheelbase * MathF.Sin(alpha), MathF.Max(to.Length(), 1)) * 180f / MathF.PI;
        var steer = Math.Clamp(delta / MathF.Max(1f, vehicle.SteerLockAt(speed)), -1, 1);

        // Speed: the level's cruise, less before a bend (by the turn over the next 18 m) and near the goal.
        var target = level.Def.CruiseSpeed;
        var turn = TurnAhead(route, segment, pos, 18f);
        target *= Math.Clamp(1.15f - turn / 70f, 0.35f, 1f);
        target = MathF.Min(target, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - 2)) + 1.5f);

        if (reverseTime > 0)
        {
            reverseTime -= dt;
            vehicle.Input.Horizontal = -steer;
            vehicle.Input.Vertical = -0.7f;
            return;
        }
        stuckTime = MathF.Abs(speed) < 0.4f && target > 2 ? stuckTime + dt : 0;
        if (stuckTime > 2.5f)
        {
            stuckTime = 0;
            reverseTime = 1.5f;
        }
        var err = target - speed;
        float pedal;
        if (err > 0) pedal = Math.Clamp(err * 0.6f, 0.25f, 1f);
        else if (err < -1f && speed > 1.5f) pedal = Math.Clamp(err * 0.35f, -1f, -0.15f);
        else pedal = 0;
        vehicle.Input.Horizontal = steer;
        vehicle.Input.Vertical = pedal;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>True when a point lies inside the parking zone's footprint.</summary>
    public static bool InParking(ParkingDef p, Vector2 at)
    {
        var l = LevelGround.ToLocal(at - p.At, p.Heading);
        return MathF.Abs(l.X) < p.Size.X / 2 - 0.5f && MathF.Abs(l.Y) < p.Size.Y / 2 - 0.5f;
    }

    /// <summary>The route point <paramref name="ahead"/> metres on from the vehicle's projection, and the metres left to the end.</summary>
    static (Vector2 Point, float Remaining) PointAhead(IReadOnlyList<Vector2> route, int segment, Vector2 pos, float ahead)
    {
        var a = route[segment];
        var b = route[segment + 1];
        var ab = b - a;
        var u = Math.Clamp(Vector2.Dot(pos - a, ab) / ab.LengthSquared(), 0, 1);
        var p = a + ab * u;
        var left = ahead;
        Vector2? found = null;
        var remaining = 0f;
        var i = segment;
        var from = p;
        while (i < route.Count - 1)
        {
            var end = route[i + 1];
            var len = Vector2.Distance(from, end);
            if (found == null)
            {
                if (len >= left) found = from + (end - from) * (left / MathF.Max(len, 1e-4f));
                else left -= len;
            }
            remaining += len;
            from = end;
            i++;
        }
        // Past the end: aim beyond the last waypoint along the last leg, so the vehicle runs into the zone straight.
        found ??= route[^1] + Vector2.Normalize(route[^1] - route[^2]) * left;
        return (found.Value, remaining);
    }

    /// <summary>Degrees the route turns over the next metres.</summary>
    static float TurnAhead(IReadOnlyList<Vector2> route, int segment, Vector2 pos, float distance)
    {
        var total = 0f;
        var dir = Vector2.Normalize(route[segment + 1] - route[segment]);
        var left = distance + Vector2.Distance(pos, route[segment + 1]) * 0;
        var travelled = Vector2.Distance(pos, route[segment + 1]);
        for (var i = segment + 1; i < route.Count - 1 && travelled < left; i++)
        {
            var next = Vector2.Normalize(route[i + 1] - route[i]);
            total += MathF.Abs(MathF.Atan2(Cross(dir, next), Vector2.Dot(dir, next))) * 180f / MathF.PI;
            travelled += Vector2.Distance(route[i], route[i + 1]);
            dir = next;
        }
        return total;
    }
}

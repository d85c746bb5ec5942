using System.Globalization;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Benches;

/// <summary>
/// Proves every level can be cleared with every vehicle: the autopilot drives each pair in a fresh driving scene
/// (game time, no window) until the vehicle enters the parking zone, touches the ground with its body, hits a
/// hurdle or runs out of the level's time. One JSON line per pair.
/// </summary>
public static class AutopilotStudy
{
    const float Frame = 1 / 60f;

    /// <param name="Clock">The run clock when the vehicle parked (first pedal input to the parking zone), 0 when it did not.</param>
    public sealed record Result(int Vehicle, int Level, string Outcome, float Seconds, double Clock = 0, string? Setup = null)
    {
        public string ToJson() =>
            $"{{\"bench\":\"autopilot\",\"vehicle\":{Vehicle},\"level\":{Level}," + (Setup != null ? $"\"setup\":\"{Setup}\"," : "") +
            $"\"outcome\":\"{Outcome}\",\"seconds\":{Seconds.ToString("0.0", CultureInfo.InvariantCulture)}," +
            $"\"clock\":{Clock.ToString("0.00", CultureInfo.InvariantCulture)}}}";
    }

    /// <summary>Trigger entries and ground touches of the driven vehicle's body.</summary>
    sealed class Watch : Behaviour
    {
        public string? Ending;

        protected override void OnTriggerEntry(SceneObject other)
        {
            if (other.Tag == "parkinglot") Ending ??= "cleared";
            else if (other.Tag == "hurdle") Ending ??= "hurdle";
        }

        protected override void OnContactStay(SceneObject other)
        {
            if (other.Tag == LevelBuilder.GroundTag) Ending ??= "ground";
        }
    }

    /// <summary>A workshop setup: front and rear springs (3 to 8), wheel gap (0 to 0.2) and tyre size (0.4 to 0.49).</summary>
    public readonly record struct Setup(float Front, float Rear, float Gap, float Tyre)
    {
        public override string ToString() => FormattableString.Invariant($"springs {Front}/{Rear} gap {Gap} tyre {Tyre}");
    }

    /// <summary>The ends of what the workshop's sliders and steps reach.</summary>
    public static readonly Setup[] Extremes =
    [
        new(3, 3, 0, 0.4f), new(3, 8, 0, 0.4f), new(8, 3, 0, 0.4f), new(8, 8, 0, 0.4f), new(6, 3, 0, 0.4f),
        new(5, 5, 0.2f, 0.49f), new(8, 8, 0.2f, 0.49f), new(3, 3, 0.2f, 0.49f),
    ];

    /// <summary>The levels the extreme setups are driven on: the first, a middle one and the last.</summary>
    public static readonly int[] ExtremeLevels = [1, 7, 15];

    public static Result Drive(int vehicle, int level, Setup? setup = null)
    {
        Engine.Reset();
        Autopilot.Disable();
        RenderSettings.Reset();
        Store.ResetToMemory();
        Rng.Seed(5);
        GameContent.Register(new GameOptions());
        if (setup is { } s)
        {
            SaveKeys.Spring[vehicle].Set(s.Front);
            SaveKeys.Springrear[vehicle].Set(s.Rear);
            SaveKeys.Tyredis[vehicle].Set(s.Gap);
            SaveKeys.Tyreradius[vehicle].Set(s.Tyre);
        }
        Constants.ChosenLevel = level;
        Constants.ChosenVehicle = vehicle;
        Constants.NextScene = 2;
        Scenes.LoadNow(2);
        Engine.Frame(Frame);
        try
        {
            if (GameManager.Instance?.CurrentCar is not { } car || LevelInfo.Current is not { } info)
                return new Result(vehicle, level, "missing", 0, 0, setup?.ToString());
            var watch = car.AddComponent<Watch>();
            Autopilot.Enable();
            var t = 0f;
            var recorder = RunRecorder.Current;
            // To the parking zone's entry, where the run clock stops, and no frame past it.
            while (t < info.Def.TimeLimit && watch.Ending == null && recorder?.Finished != true)
            {
                Engine.Frame(Frame);
                t += Frame;
            }
            if (recorder?.Finished == true) watch.Ending ??= "cleared";
            return new Result(vehicle, level, watch.Ending ?? "timeout", t, recorder?.Finished == true ? recorder.Seconds : 0, setup?.ToString());
        }
        finally
        {
            Autopilot.Disable();
            Engine.Reset();
        }
    }

    /// <summary>
    /// The medal targets of every level by one rule (<see cref="Medals.FromAutopilot"/>) from the autopilot's time
    /// with the starter vehicle: one JSON line per level with the time, the targets the rule gives, those the level
    /// file holds now, and the "targets" line to put in the file. Re-run after the handling changes.
    /// </summary>
    public static int PrintTargets(TextWriter output)
    {
        GameContent.Register(new GameOptions());
        var failed = 0;
        foreach (var level in LevelCatalog.Levels.Keys.Order().ToList())
        {
            var r = Drive(0, level);
            var ci = CultureInfo.InvariantCulture;
            if (r.Outcome != "cleared")
            {
                failed++;
                output.WriteLine($"{{\"bench\":\"targets\",\"level\":{level},\"outcome\":\"{r.Outcome}\"}}");
                continue;
            }
            var t = Medals.FromAutopilot(r.Clock);
            var now = LevelCatalog.Levels[level].Targets;
            var file = now == null ? "null" : string.Create(ci, $"[{now.Gold},{now.Silver},{now.Bronze}]");
            var line = string.Create(ci, $"\"targets\": {{ \"gold\": {t.Gold}, \"silver\": {t.Silver}, \"bronze\": {t.Bronze} }}");
            output.WriteLine(string.Create(ci,
                $"{{\"bench\":\"targets\",\"level\":{level},\"autopilot\":{r.Clock:0.00},\"gold\":{t.Gold},\"silver\":{t.Silver},\"bronze\":{t.Bronze},\"file\":{file},\"same\":{(now == t ? "true" : "false")},\"line\":\"{line.Replace("\"", "\\\"")}\"}}"));
            output.Flush();
        }
        return failed == 0 ? 0 : 1;
    }

    public static int PrintAll(TextWriter output)
    {
        var failed = 0;
        GameContent.Register(new GameOptions());
        var levels = LevelCatalog.Levels.Keys.Order().ToList();
        for (var v = 0; v < VehicleRoster.Count; v++)
            foreach (var level in levels)
            {
                var r = Drive(v, level);
                if (r.Outcome != "cleared") failed++;
                output.WriteLine(r.ToJson());
                output.Flush();
            }
        output.WriteLine($"{{\"bench\":\"autopilot\",\"failed\":{failed}}}");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Every vehicle with every extreme setup on the extreme-setup levels; exit code 1 if any is not cleared.</summary>
    public static int PrintExtremes(TextWriter output)
    {
        var failed = 0;
        GameContent.Register(new GameOptions());
        for (var v = 0; v < VehicleRoster.Count; v++)
            foreach (var level in ExtremeLevels)
                foreach (var setup in Extremes)
                {
                    var r = Drive(v, level, setup);
                    if (r.Outcome != "cleared") failed++;
                    output.WriteLine(r.ToJson());
                    output.Flush();
                }
        output.WriteLine($"{{\"bench\":\"autopilot\",\"extremes\":true,\"failed\":{failed}}}");
        return failed == 0 ? 0 : 1;
    }
}

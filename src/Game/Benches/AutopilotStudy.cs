using System.Globalization;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Levels;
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

    public sealed record Result(int Vehicle, int Level, string Outcome, float Seconds)
    {
        public string ToJson() =>
            $"{{\"bench\":\"autopilot\",\"vehicle\":{Vehicle},\"level\":{Level},\"outcome\":\"{Outcome}\",\"seconds\":{Seconds.ToString("0.0", CultureInfo.InvariantCulture)}}}";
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

    public static Result Drive(int vehicle, int level)
    {
        Engine.Reset();
        Autopilot.Disable();
        RenderSettings.Reset();
        Store.ResetToMemory();
        Rng.Seed(5);
        GameContent.Register(new GameOptions());
        Constants.ChosenLevel = level;
        Constants.ChosenVehicle = vehicle;
        Constants.NextScene = 2;
        Scenes.LoadNow(2);
        Engine.Frame(Frame);
        try
        {
            if (GameManager.Instance?.CurrentCar is not { } car || LevelInfo.Current is not { } info)
                return new Result(vehicle, level, "missing", 0);
            var watch = car.AddComponent<Watch>();
            Autopilot.Enable();
            var t = 0f;
            while (t < info.Def.TimeLimit && watch.Ending == null)
            {
                Engine.Frame(Frame);
                t += Frame;
            }
            return new Result(vehicle, level, watch.Ending ?? "timeout", t);
        }
        finally
        {
            Autopilot.Disable();
            Engine.Reset();
        }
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
}

using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>The engine's hum: its pitch rises with the vehicle's speed toward the top speed its engine governs (so a
/// tuned engine keeps rising past the stock top speed) and a little with the throttle.</summary>
public class EngineNote : Behaviour
{
    public AudioSource? engine;

    /// <summary>Pitch at a standstill and added at top speed.</summary>
    public float idlepitch = 0.7f, speedpitch = 1.3f;

    VehicleController? vehicle;

    protected override void OnFrame()
    {
        if (engine == null) return;
        vehicle ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>();
        if (vehicle == null) return;
        var load = MathF.Abs(vehicle.Speed) / MathF.Max(vehicle.GovernedTopSpeed, 1f);
        engine.Pitch = idlepitch + speedpitch * Math.Clamp(load, 0, 1) + 0.1f * MathF.Max(0, vehicle.Input.Vertical);
    }
}

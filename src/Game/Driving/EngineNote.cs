using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>The Sound's hum: its pitch rises with the vehicle's speed toward the top speed its Sound governs (so a
/// tuned Sound keeps rising past the stock top speed) and a little with the throttle.</summary>
public class EngineNote : Behaviour
{
    public AudioSource? Sound;

    /// <summary>Pitch at a standstill and added at top speed.</summary>
    public float IdlePitch = 0.7f, SpeedPitch = 1.3f;

    VehicleController? vehicle;

    protected override void OnFrame()
    {
        if (Sound == null) return;
        vehicle ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>();
        if (vehicle == null) return;
        var load = MathF.Abs(vehicle.Speed) / MathF.Max(vehicle.GovernedTopSpeed, 1f);
        Sound.Pitch = IdlePitch + SpeedPitch * Math.Clamp(load, 0, 1) + 0.1f * MathF.Max(0, vehicle.Input.Vertical);
    }
}

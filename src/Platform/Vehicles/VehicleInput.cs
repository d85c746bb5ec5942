namespace Trailbreaker.Platform.Vehicles;

/// <summary>
/// What the driver asks for this frame. <see cref="Vertical"/>: 1 full throttle, −1 full brake (and reverse once
/// nearly stopped). <see cref="Horizontal"/>: −1 full left, 1 full right. Values outside −1..1 are clamped when used.
/// </summary>
public sealed class VehicleInput
{
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    /// <summary>Locks the rear wheels while held.</summary>
    public bool Handbrake { get; set; }
}

/// <summary>
/// Sees the input a vehicle's physics step is about to use, once per step, and may change it: a run recorder
/// keeps it, a replay puts the recorded values back. Called before the step reads <see cref="VehicleInput"/>,
/// so what it leaves there is exactly what the simulation receives.
/// </summary>
public interface IVehicleInputTap
{
    void BeforeStep(VehicleInput input);
}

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

using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;
using Trailbreaker.Platform.Vehicles;

namespace Trailbreaker.Game.Driving;

/// <summary>The HUD's speed read-out in km/h, rewritten only when the whole number changes.</summary>
public class Speedometer : Behaviour
{
    public Text? Label;
    VehicleController? vehicle;
    int shown = -1;

    // Made once, so the read-out allocates nothing while driving.
    static readonly string[] numbers = Enumerable.Range(0, 400).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void OnFrame()
    {
        vehicle ??= GameManager.Instance?.CurrentCar?.GetComponent<VehicleController>();
        if (Label == null || vehicle == null) return;
        var kmh = (int)MathF.Round(MathF.Abs(vehicle.Speed) * 3.6f);
        if (kmh == shown) return;
        shown = kmh;
        Label.Value = kmh < numbers.Length ? numbers[kmh] : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// A label that says in words what a workshop gauge or slider shows ("0.50 m", "Level 3 of 5"), kept in step with
/// it every frame whatever moved it: a step button, a drag or a vehicle change.
/// </summary>
public class SliderReadout : Behaviour
{
    public Slider? slider;
    public Text? label;

    /// <summary>The words for a value of the slider.</summary>
    public Func<float, string>? format;

    float shown = float.NaN;
    string? shownText;

    protected override void OnFrame()
    {
        if (slider == null || label == null || format == null) return;
        var text = format(slider.Value);
        if (slider.Value == shown && text == shownText) return;
        (shown, shownText) = (slider.Value, text);
        label.Value = text;
    }
}

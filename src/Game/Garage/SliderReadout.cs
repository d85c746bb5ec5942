using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Garage;

/// <summary>
/// A label that says in words what a workshop gauge or slider shows ("0.50 m", "Level 3 of 5"), kept in step with
/// it every frame whatever moved it: a step button, a drag or a vehicle change.
/// </summary>
public class SliderReadout : Behaviour
{
    public Slider? Slider;
    public Text? Label;

    /// <summary>The words for a value of the slider.</summary>
    public Func<float, string>? Format;

    float shown = float.NaN;
    string? shownText;

    protected override void OnFrame()
    {
        if (Slider == null || Label == null || Format == null) return;
        var text = Format(Slider.Value);
        if (Slider.Value == shown && text == shownText) return;
        (shown, shownText) = (Slider.Value, text);
        Label.Value = text;
    }
}

using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>The loading screen: loads the scene in <see cref="Constants.NextScene"/> and shows how far it is.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class loading : Behaviour
{
    public static loading? instance;

    public Slider? loadingslider;
    public Text? loadingtext;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstRun() => StartSequence(loadsceneasync());

    /// <summary>
    /// Frame by frame, not by time: it must go on while a frozen level (time scale 0) hands over to the next scene.
    /// </summary>
    public IEnumerator loadsceneasync()
    {
        var op = Scenes.LoadAsync(Constants.NextScene);
        while (!op.IsDone)
        {
            var progress = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (loadingslider != null) loadingslider.Value = progress;
            if (loadingtext != null) loadingtext.Value = PercentText(progress);
            yield return null;
        }
    }

    /// <summary>Progress × 100 in general notation with up to 7 significant digits: 0.5 → "50%", 0.123 → "12.3%".</summary>
    public static string PercentText(float progress) =>
        (progress * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
}

using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>Shows a stored balance ("score" for money) as it stands, so a paid video shows at once.</summary>
public class BalanceLabel : Behaviour
{
    public Text? label;
    public IntKey key = SaveKeys.Score;

    /// <summary>How the figure is written: grouped thousands by default; the garage's top bar writes plain digits.</summary>
    public string format = "N0";

    int shown = int.MinValue;

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var value = key.Get();
        if (value == shown || label == null) return;
        shown = value;
        label.Value = value.ToString(format, CultureInfo.InvariantCulture);
    }
}

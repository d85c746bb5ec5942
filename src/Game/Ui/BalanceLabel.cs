using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Ui;

/// <summary>Shows a stored balance ("score" for money) as it stands, so a paid video shows at once; one below 0 shows as 0.</summary>
public class BalanceLabel : Behaviour
{
    public Text? Label;
    public IntKey Key = SaveKeys.Score;

    /// <summary>How the figure is written: grouped thousands by default; the garage's top bar writes plain digits.</summary>
    public string Format = "N0";
    int shown = int.MinValue;

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var value = Progress.Balance(Key);
        if (value == shown || Label == null) return;
        shown = value;
        Label.Value = value.ToString(Format, CultureInfo.InvariantCulture);
    }
}

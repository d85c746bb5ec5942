using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>Shows a stored balance ("score" for money) as it stands, so a paid video shows at once; one below 0 shows as 0.</summary>
public class BalanceLabel : Behaviour
{
    public Text? label;
    public IntKey key = SaveKeys.Score;
    int shown = int.MinValue;

    protected override void OnFirstRun() => Refresh();

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var value = Progress.Balance(key);
        if (value == shown || label == null) return;
        shown = value;
        label.Value = value.ToString("N0", CultureInfo.InvariantCulture);
    }
}

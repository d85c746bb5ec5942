using Trailbreaker.Game.Records;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Menus;

/// <summary>
/// A level card's record: the medal the level shows (a faint ring for none), its best time with any vehicle,
/// and the "watch best" button, shown only when there is a best run with a record to play.
/// </summary>
public class LevelCardBest : Behaviour
{
    public int Level;
    public Image? MedalIcon;
    public Text? Best;
    public SceneObject? Watch;

    protected override void OnFirstRun()
    {
        var row = BestRuns.LevelBest(Level);
        if (MedalIcon != null) MedalBadge.Show(MedalIcon, Medals.Shown(Level));
        if (Best != null) Best.Value = row != null ? Medals.Time(row.Seconds) : "";
        Watch?.SetActive(row != null && BestRuns.Record(row) != null);
    }
}

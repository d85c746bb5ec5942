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
    public int level;
    public Image? medal;
    public Text? best;
    public SceneObject? watch;

    protected override void OnFirstRun()
    {
        var row = BestRuns.LevelBest(level);
        if (medal != null) MedalBadge.Show(medal, Medals.Shown(level));
        if (best != null) best.Value = row != null ? Medals.Time(row.Seconds) : "";
        watch?.SetActive(row != null && BestRuns.Record(row) != null);
    }
}

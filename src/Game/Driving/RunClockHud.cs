using System.Globalization;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Driving;

/// <summary>
/// The HUD's run clock and splits: the time since the first pedal input (stopped in the parking zone), whole
/// seconds and hundredths in two labels made from cached texts so the running clock allocates nothing; and for a
/// few seconds after each split point of the route the split against the level's best run, green when ahead and
/// red when behind.
/// </summary>
public class RunClockHud : Behaviour
{
    public Text? Whole;
    public Text? HundredthsText;
    public SceneObject? SplitPanel;
    public Text? SplitLabel;
    public Text? SplitValue;
    public Image? SplitBack;

    /// <summary>Seconds of game time a split stays up.</summary>
    public float SplitSeconds = 3f;

    public static readonly UiColor AheadColor = new(0x3F, 0x9E, 0x4F);
    public static readonly UiColor BehindColor = new(0xC8, 0x45, 0x3A);

    static readonly string[] wholes = Enumerable.Range(0, 3600)
        .Select(s => s >= 60 ? string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}") : s.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] hundredths = Enumerable.Range(0, 100).Select(h => "." + h.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    long shown = -1;
    int splitsSeen;
    double splitUntil;

    protected override void OnFirstRun()
    {
        SplitPanel?.SetActive(false);
        splitsSeen = 0;
    }

    protected override void OnFrame()
    {
        if (RunRecorder.Current is not { } r) return;
        var h = (long)Math.Round(r.Seconds * 100);
        if (h != shown)
        {
            shown = h;
            var s = h / 100;
            if (Whole != null) Whole.Value = s < wholes.Length ? wholes[s] : Medals.Time(s);
            if (HundredthsText != null) HundredthsText.Value = hundredths[(int)(h % 100)];
        }
        if (r.SplitsPassed != splitsSeen)
        {
            splitsSeen = r.SplitsPassed;
            ShowSplit(r);
        }
        if (SplitPanel is { ActiveSelf: true } && Clock.Time >= splitUntil) SplitPanel.SetActive(false);
    }

    void ShowSplit(RunRecorder r)
    {
        if (SplitPanel == null) return;
        var ci = CultureInfo.InvariantCulture;
        if (SplitLabel != null) SplitLabel.Value = string.Create(ci, $"Split {r.LastSplit + 1}/{r.SplitCount}");
        if (r.LastSplitDelta is { } d)
        {
            var ahead = Medals.Ahead(d);
            shownAhead = ahead;
            if (SplitValue != null) SplitValue.Value = Medals.Split(d);
            if (SplitBack != null) SplitBack.Color = (ahead ? AheadColor : BehindColor).WithAlpha(0.9f);
        }
        else
        {
            // Nothing to race yet: the split's own time.
            shownAhead = null;
            if (SplitValue != null) SplitValue.Value = Medals.Time(r.LastSplitSeconds);
            if (SplitBack != null) SplitBack.Color = UiStyle.Panel;
        }
        SplitPanel.SetActive(true);
        splitUntil = Clock.Time + SplitSeconds;
    }

    /// <summary>The split on show: true ahead (green), false behind (red), null for none or nothing to race.</summary>
    public bool? ShownAhead => SplitPanel is { ActiveSelf: true } ? shownAhead : null;

    bool? shownAhead;
}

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
    public Text? whole;
    public Text? hundredths;
    public SceneObject? splitpanel;
    public Text? splitlabel;
    public Text? splitvalue;
    public Image? splitback;

    /// <summary>Seconds of game time a split stays up.</summary>
    public float splitseconds = 3f;

    public static readonly UiColor AheadColor = new(0x3F, 0x9E, 0x4F);
    public static readonly UiColor BehindColor = new(0xC8, 0x45, 0x3A);

    static readonly string[] Wholes = Enumerable.Range(0, 3600)
        .Select(s => s >= 60 ? string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}") : s.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Hundredths = Enumerable.Range(0, 100).Select(h => "." + h.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    long shown = -1;
    int splitsSeen;
    double splitUntil;

    protected override void OnFirstRun()
    {
        splitpanel?.SetActive(false);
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
            if (whole != null) whole.Value = s < Wholes.Length ? Wholes[s] : Medals.Time(s);
            if (hundredths != null) hundredths.Value = Hundredths[(int)(h % 100)];
        }
        if (r.SplitsPassed != splitsSeen)
        {
            splitsSeen = r.SplitsPassed;
            ShowSplit(r);
        }
        if (splitpanel is { ActiveSelf: true } && Clock.Time >= splitUntil) splitpanel.SetActive(false);
    }

    void ShowSplit(RunRecorder r)
    {
        if (splitpanel == null) return;
        var ci = CultureInfo.InvariantCulture;
        if (splitlabel != null) splitlabel.Value = string.Create(ci, $"Split {r.LastSplit + 1}/{r.SplitCount}");
        if (r.LastSplitDelta is { } d)
        {
            var ahead = Medals.Ahead(d);
            shownAhead = ahead;
            if (splitvalue != null) splitvalue.Value = Medals.Split(d);
            if (splitback != null) splitback.Color = (ahead ? AheadColor : BehindColor).WithAlpha(0.9f);
        }
        else
        {
            // Nothing to race yet: the split's own time.
            shownAhead = null;
            if (splitvalue != null) splitvalue.Value = Medals.Time(r.LastSplitSeconds);
            if (splitback != null) splitback.Color = UiStyle.Panel;
        }
        splitpanel.SetActive(true);
        splitUntil = Clock.Time + splitseconds;
    }

    /// <summary>The split on show: true ahead (green), false behind (red), null for none or nothing to race.</summary>
    public bool? ShownAhead => splitpanel is { ActiveSelf: true } ? shownAhead : null;

    bool? shownAhead;
}

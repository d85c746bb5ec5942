using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.EndScreens;

/// <summary>
/// The level-clear screen: pays the level's reward, counts it up on screen, advances the level progress and
/// leads to the next level, a restart or the garage. The game is frozen behind it, so it runs on real time.
/// </summary>
public class LevelClearMenu : Behaviour
{
    /// <summary>"unlocklevels" values that pay a gem bonus when a level is cleared.</summary>
    static readonly int[] gemMilestones = [9, 19, 29, 39, 49, 59, 69, 79, 89, 99];

    const int GemBonus = 10;

    /// <summary>The count-up adds this much every <see cref="CountStepSeconds"/> of real time.</summary>
    const int CountStep = 5;

    const float CountStepSeconds = 0.01f;

    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public Text? score;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public int add;
    [SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
    public SceneObject? claim;
    public Text? Gems;

    /// <summary>The run's time, the bests, the medal, and "New best!".</summary>
    public Text? Time, BestVehicle, BestLevel, MedalName, MedalPaid, NewBest;
    public Image? MedalIcon;
    public Button? WatchReplayButton;

    /// <summary>What the clear made of this run, once the screen has started (tests and scripts read it).</summary>
    public RunOutcome? Outcome { get; private set; }

    protected override void OnFirstRun()
    {
        Clock.Scale = 0;
        LevelCatalog.PrepareAhead(Constants.ChosenLevel, next: true);
        var skip = SaveKeys.Skip.Get() == 1;
        if (skip)
        {
            if (score != null) score.Value = "Score  " + 0;
        }
        else
        {
            StartSequence(Reward());
            // A milestone pays on the clear that moves progress on from it, once: a replay of an earlier level
            // while progress stands there would otherwise pay the bonus again on every clear.
            var before = Progress.ReachedLevels;
            var advances = before != Progress.LastUnlock && before < Constants.ChosenLevel;
            if (advances && Array.IndexOf(gemMilestones, SaveKeys.Unlocklevels.Get()) >= 0)
                Progress.AddGems(GemBonus);
            Progress.AddMoney(Constants.LevelReward);
            if (Gems != null) Gems.Value = Progress.Gems.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info("playerpre" + SaveKeys.Unlocklevels.Get().ToString(CultureInfo.InvariantCulture));
        // Read inside the levels that exist, so a negative stored value still advances to the next level and
        // one past the end is left as it stands.
        // Levels that cannot be loaded count as passed, so clearing the level after one goes on from past it.
        var unlocked = Progress.ReachedLevels;
        if (unlocked != Progress.LastUnlock && unlocked < Constants.ChosenLevel)
            SaveKeys.Unlocklevels.Set(unlocked + 1);
        SaveKeys.Claim.Set(skip ? 0 : 1);
        ShowRun(skip);
        ShowRewardedVideo2();
    }

    /// <summary>
    /// The run's time against the bests and the medals: a clean run faster than the kept one of its level and
    /// vehicle is kept, and the medals it wins for the first time are paid, in this frame, so the store commits
    /// them with the level's reward in one transaction.
    /// </summary>
    void ShowRun(bool skip)
    {
        var level = Constants.currentlevel;
        var car = Constants.currentcar;
        var record = skip ? null : RunRecorder.Current?.TakeRecord();
        var seconds = record?.EndStep >= 0 ? record.Seconds : null;
        var clean = record?.Clean == true;
        var targets = Levels.LevelCatalog.Levels.GetValueOrDefault(level)?.Targets;
        var isNew = record != null && BestRuns.Offer(record);
        var won = clean ? Medals.For(targets, seconds) : Medal.None;
        var (money, gems) = Medals.Pay(level, won);
        Outcome = new RunOutcome(record, seconds, clean, isNew, won, money, gems);
        if (gems > 0 && Gems != null) Gems.Value = Progress.Gems.ToString(CultureInfo.InvariantCulture);

        var ci = CultureInfo.InvariantCulture;
        Set(Time, seconds is { } s ? Medals.Time(s) : "—");
        var mine = BestRuns.Of(level, car);
        var best = BestRuns.LevelBest(level);
        Set(BestVehicle, "This vehicle  " + (mine != null ? Medals.Time(mine.Seconds) : "—"));
        Set(BestLevel, "Any vehicle  " + (best != null
            ? Medals.Time(best.Seconds) + (best.Vehicle != car && VehicleRoster.TryGet(best.Vehicle) is { } v ? "  " + v.Name : "")
            : "—"));
        var shown = Medals.Shown(level);
        if (MedalIcon != null) MedalBadge.Show(MedalIcon, won != Medal.None ? won : Medal.None);
        Set(MedalName, won != Medal.None ? MedalBadge.Name(won) + " medal" : targets != null && seconds != null ? "No medal" : "");
        Set(MedalPaid, money > 0 || gems > 0
            ? (money > 0 ? "+" + money.ToString(ci) + " money" : "") + (money > 0 && gems > 0 ? "  " : "") + (gems > 0 ? "+" + gems.ToString(ci) + " gems" : "")
            : won != Medal.None ? "paid before" : targets is { } t && seconds != null ? "Bronze at " + Medals.Time(t.Bronze) : "");
        Set(NewBest, isNew ? "New best!" : seconds != null && !clean ? "Not a record: the run failed once" : "");
        if (WatchReplayButton != null) WatchReplayButton.Interactable = record != null && record.Problem() == null;
        if (seconds is { } secs)
            Log.Info(string.Create(ci, $"Level {level} cleared with vehicle {car} in {secs:0.00} s{(isNew ? ", a new best" : "")}{(clean ? "" : " (not clean)")}; medal {won}, shown {shown}"));
    }

    static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    /// <summary>Watches this run again in the replay viewer; leaving it goes to the garage.</summary>
    public void WatchReplay()
    {
        if (Outcome?.Record is not { } record) return;
        if (ReplaySession.Start(record, "this run") is { } problem)
        {
            Log.Warning($"This run cannot be replayed: {problem}");
            return;
        }
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        SaveKeys.Skip.Set(0);
    }

    /// <summary>Display only: the money was paid in full when the screen started.</summary>
    public IEnumerator Reward()
    {
        while (add < Constants.LevelReward)
        {
            add += CountStep;
            if (score != null) score.Value = "Score  <Color=yellow>" + add.ToString(CultureInfo.InvariantCulture) + "</Color>";
            yield return Wait.RealSeconds(CountStepSeconds);
        }
    }

    public void Next()
    {
        var next = Progress.NextLoadable(Constants.ChosenLevel);
        Constants.ChosenLevel = next > 0 ? next : Constants.ChosenLevel + 1;
        Constants.NextScene = SaveKeys.Unlocklevels.Get() == 99 ? SceneNumbers.Garage : SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        if (AdsAllowed) ScreenAds.IntestritialAdCall();
        SaveKeys.Skip.Set(0);
    }

    public void MainMenu()
    {
        Constants.NextScene = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        if (AdsAllowed) ScreenAds.IntestritialAdCall();
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
        SaveKeys.Skip.Set(0);
    }

    public void Restart()
    {
        Constants.NextScene = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        if (AdsAllowed) ScreenAds.IntestritialAdCall();
        SaveKeys.Skip.Set(0);
    }

    /// <summary>The name only labels the button's video; it selects nothing.</summary>
    public void Videoad(string name)
    {
        Constants.videoadname = name;
        if (SaveKeys.Claim.Get() == 1) ShowRewardedVideo();
    }

    public void ShowRewardedVideo() => ScreenAds.AdRewardedShow(HandleShowResult);

    public void ShowRewardedVideo2() => ScreenAds.AdRewardedShow(HandleShowResult2);

    public void Claimoff() => claim?.SetActive(false);

    /// <summary>The paying handler: a finished video adds 300 to "score" each time; no label changes.</summary>
    public void HandleShowResult(int result) => ScreenAds.HandleResult(result, paying: true);

    /// <summary>The handler of the video shown when the screen opens: it only logs.</summary>
    public void HandleShowResult2(int result) => ScreenAds.HandleResult(result, paying: false);

    static bool AdsAllowed => SaveKeys.NoAdsPurchase.Get() != 1 && SaveKeys.Claim.Get() == 1;
}

/// <summary>What a clear made of its run: the record, its time (null when it has none), whether it counts, was kept, and what its medal paid.</summary>
public sealed record RunOutcome(RunRecord? Record, double? Seconds, bool Clean, bool NewBest, Medal Medal, int Money, int Gems);

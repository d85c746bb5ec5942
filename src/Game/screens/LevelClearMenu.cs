using System.Collections;
using System.Globalization;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game;

/// <summary>
/// The level-clear screen: pays the level's reward, counts it up on screen, advances the level progress and
/// leads to the next level, a restart or the garage. The game is frozen behind it, so it runs on real time.
/// </summary>
public class LevelClearMenu : Behaviour
{
    /// <summary>"unlocklevels" values that pay a gem bonus when a level is cleared.</summary>
    static readonly int[] GemMilestones = [9, 19, 29, 39, 49, 59, 69, 79, 89, 99];

    const int GemBonus = 10;

    /// <summary>The count-up adds this much every <see cref="CountStepSeconds"/> of real time.</summary>
    const int CountStep = 5;

    const float CountStepSeconds = 0.01f;

    public Text? score;
    public int add;
    public SceneObject? claim;
    public Text? Gems;

    protected override void OnFirstRun()
    {
        Clock.Scale = 0;
        Driving.GameManager.PrepareAhead(next: true);
        var skip = SaveKeys.Skip.Get() == 1;
        if (skip)
        {
            if (score != null) score.Value = "Score  " + 0;
        }
        else
        {
            StartSequence(Reward());
            if (Array.IndexOf(GemMilestones, SaveKeys.Unlocklevels.Get()) >= 0)
                Progress.AddGems(GemBonus);
            Progress.AddMoney(Constants.reward);
            if (Gems != null) Gems.Value = SaveKeys.Gems.Get().ToString(CultureInfo.InvariantCulture);
        }
        Log.Info("playerpre" + SaveKeys.Unlocklevels.Get().ToString(CultureInfo.InvariantCulture));
        // Read inside the levels that exist, so a negative stored value still advances to the next level and
        // one past the end is left as it stands.
        var unlocked = Progress.UnlockedLevels;
        if (unlocked != Progress.LastUnlock && unlocked < Constants.currentlevel)
            SaveKeys.Unlocklevels.Set(unlocked + 1);
        SaveKeys.Claim.Set(skip ? 0 : 1);
        ShowRewardedVideo2();
    }

    /// <summary>Display only: the money was paid in full when the screen started.</summary>
    public IEnumerator Reward()
    {
        while (add < Constants.reward)
        {
            add += CountStep;
            if (score != null) score.Value = "Score  <Color=yellow>" + add.ToString(CultureInfo.InvariantCulture) + "</Color>";
            yield return Wait.RealSeconds(CountStepSeconds);
        }
    }

    public void Next()
    {
        Constants.currentlevel += 1;
        Constants.scenetoload = SaveKeys.Unlocklevels.Get() == 99 ? SceneNumbers.Garage : SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        if (AdsAllowed) ScreenAds.IntestritialAdCall();
        SaveKeys.Skip.Set(0);
    }

    public void MainMenu()
    {
        Constants.scenetoload = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        if (AdsAllowed) ScreenAds.IntestritialAdCall();
        ScreenAds.HideBanner();
        SceneObject.Destroy(Owner);
        SaveKeys.Skip.Set(0);
    }

    public void Restart()
    {
        Constants.scenetoload = SceneNumbers.Driving;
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

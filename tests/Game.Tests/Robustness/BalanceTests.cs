using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.EndScreens;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;

namespace Trailbreaker.Game.Tests.Robustness;

/// <summary>
/// Every way the game pays money or gems stops at the int range: a full purse never wraps to a debt, and a stored
/// debt (an edited save) is paid into as an empty purse.
/// </summary>
public class BalanceTests : EndScreenFixture
{
    static void Pay(string how)
    {
        switch (how)
        {
            case "level clear":
                // The next level after the stored progress: a clear that moves it on.
                Constants.currentlevel = 10;
                UIManager.CreateScreen("LevelClearMenu");
                Frames(1);
                break;
            case "screen video":
                ScreenAds.HandleResult(ScreenAds.Finished, paying: true);
                break;
            case "rewarded video":
                AdRewarded.PayOnFinish(VideoOutcome.Finished);
                break;
            case "ads manager video":
                new SceneObject("Ads").AddComponent<AdsCallerManager>().HandleRewardBasedVideoLoaded();
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    // How the balance is paid, which balance, its value before, after.
    [InlineData("level clear", "score", 2147483600, int.MaxValue)]
    [InlineData("level clear", "score", int.MaxValue, int.MaxValue)]
    [InlineData("level clear", "score", 1000, 1300)]
    // A balance below 0 counts as none: the payment starts from 0, and no negative balance is written back.
    [InlineData("level clear", "score", int.MinValue, 300)]
    [InlineData("level clear", "score", -3, 300)]
    [InlineData("level clear", "gems", -3, 10)]
    [InlineData("screen video", "score", -3, 300)]
    [InlineData("level clear", "gems", int.MaxValue - 3, int.MaxValue)]
    [InlineData("level clear", "gems", 7, 17)]
    [InlineData("screen video", "score", 2147483600, int.MaxValue)]
    [InlineData("rewarded video", "score", 2147483600, int.MaxValue)]
    [InlineData("ads manager video", "score", 2147483600, int.MaxValue)]
    [InlineData("ads manager video", "score", 0, 300)]
    public void A_payment_saturates_at_the_int_range(string how, string key, int before, int after)
    {
        // A stored progress of 9 makes the clear of level 10 pay the gem milestone as well.
        Store.SetInt("unlocklevels", key == "gems" ? 9 : 0);
        Store.SetInt(key, before);
        Pay(how);
        Assert.Equal(after, Store.GetInt(key));
    }
}

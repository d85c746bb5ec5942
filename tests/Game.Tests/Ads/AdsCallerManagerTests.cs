/*
 * Runs the ad manager inside the game's scenes and reads the outcome from its handles and flags,
 * from values in Store and from exact log lines. A typical test loads scene 1, steps the engine
 * until the interstitial and the rewarded video have arrived, then makes calls and clicks ad
 * controls by name. Log, Store, App.Platform and AdSettings are static, so the constructor empties
 * the recent log and Dispose puts the platform and ad settings back. Whatever the manager reads at
 * start, such as the ad-free flag or the failure setting, has to be set before the scene loads.
 */
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Vehicles;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Ads;

/// <summary>The advertising manager in the real scenes, against the local ad network.</summary>
public class AdsCallerManagerTests : GameFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the exact line counts below start from an
    /// empty log. The base constructor runs first, and what it logged is dropped too.
    /// </summary>
    public AdsCallerManagerTests() => Log.ClearRecent();

    /// <summary>
    /// Matches the whole text, so a line that ends in a message must be given with that message.
    /// </summary>
    static int Lines(string text) => Log.Recent.Count(l => l.Text == text);

    /// <summary>
    /// Looked up at each use, because loading a scene may be what creates the instance.
    /// </summary>
    static AdsCallerManager Manager => AdsCallerManager.Instance ?? throw new InvalidOperationException("no manager");

    /// <summary>The garage scene with its manager started and both preloads arrived.</summary>
    static AdsCallerManager GarageWithAdsLoaded()
    {
        Scenes.LoadNow(1);
        // The preloads arrive some frames after the scene. With NoAdsPurchase already 1 no
        // interstitial is requested and this wait fails, so tests that want the flag set store it
        // afterwards.
        Assert.True(RunUntil(() => Manager.interstitial is { IsLoaded: true } && Manager.rewardBasedVideo is { IsLoaded: true }, 5));
        return Manager;
    }

    public override void Dispose()
    {
        // These statics outlive the test instance, and a platform or failure setting left behind
        // would change the next test's scenes.
        App.Platform = RuntimePlatform.Desktop;
        AdSettings.Reset();
        base.Dispose();
    }

    [Fact]
    public void Two_scenes_with_a_manager_each_leave_one_the_first()
    {
        // Scene 0 brings the first manager, which must survive the load of scene 1 and win over
        // the one found there.
        Scenes.LoadNow(0);
        Frames(2);
        var first = AdsCallerManager.Instance;
        Assert.NotNull(first);
        Scenes.LoadNow(1);
        Frames(2);
        // Inactive ones are included, so a duplicate that was only switched off would still be
        // counted.
        var all = Engine.FindComponents<AdsCallerManager>(includeInactive: true);
        Assert.Single(all);
        Assert.Same(first, all[0]);
        Assert.Same(first, AdsCallerManager.Instance);
        Assert.Equal(1, Scenes.Active.Number);
        // One start line for two scenes shows that the second manager did not start the network
        // again.
        Assert.Equal(1, Lines("Ad network started (local promotions only, application \"trailbreaker-desktop\")"));
    }

    /// <summary>
    /// Columns are the call, the stored NoAdsPurchase value and whether an ad must appear. With the
    /// flag at 1, IntestritialAdCall shows nothing while links.ins still does.
    /// </summary>
    public static TheoryData<string, int, bool> InterstitialCalls => new()
    {
        { nameof(AdsCallerManager.IntestritialAdCall), 0, true },
        { nameof(AdsCallerManager.IntestritialAdCall), 1, false },
        { nameof(AdsCallerManager.LoadAdCall), 1, false },
        { nameof(AdsCallerManager.ShowInterstitialAD), 1, true },
        { "links.ins", 1, true },
    };

    [Theory]
    [MemberData(nameof(InterstitialCalls))]
    public void Ad_free_flag_stops_IntestritialAdCall_but_not_ShowInterstitialAD(string call, int noAds, bool shown)
    {
        var m = GarageWithAdsLoaded();
        // Stored after the preload, so an interstitial is ready in all the rows and only the flag
        // can make the difference.
        Store.SetInt("NoAdsPurchase", noAds);
        var before = m.interstitial;
        switch (call)
        {
            case "links.ins": new SceneObject("Links").AddComponent<links>().ins(); break;
            case nameof(AdsCallerManager.LoadAdCall): m.LoadAdCall(); break;
            case nameof(AdsCallerManager.ShowInterstitialAD): m.ShowInterstitialAD(); break;
            default: m.IntestritialAdCall(); break;
        }
        Frames(2);
        Assert.Equal(shown, AdNetwork.IsShowingFullScreen);
        Assert.Equal(shown ? 1 : 0, Lines("HandleInterstitialOpened event received"));
        // A show asks for the next interstitial at once, replacing the old handle.
        Assert.Equal(shown, !ReferenceEquals(before, m.interstitial));
        // The old handle is destroyed while its ad is still on the screen, so destroying a handle
        // must not close the ad. When nothing was shown, the handle stays the same and stays
        // alive.
        Assert.Equal(shown, before!.IsDestroyed);
        if (shown)
        {
            Click("CloseAd");
            // The first loaded line came from the preload, so the second proves that the
            // replacement requested by the show has arrived.
            Assert.True(RunUntil(() => Lines("HandleInterstitialLoaded event received") == 2, 3));
            Assert.Equal(1, Lines("HandleInterstitialClosed event received"));
        }
    }

    [Fact]
    public void Without_a_loaded_interstitial_the_calls_request_none()
    {
        // Ad-free at start: no interstitial is requested then.
        Store.SetInt("NoAdsPurchase", 1);
        Scenes.LoadNow(1);
        Seconds(2);
        var m = Manager;
        Assert.Null(m.interstitial);
        // With the flag lifted, only the missing interstitial can stop the three calls that
        // follow.
        Store.SetInt("NoAdsPurchase", 0);
        m.IntestritialAdCall();
        m.ShowInterstitialAD();
        m.ShowInterstitial();
        Seconds(2);
        Assert.Null(m.interstitial);
        Assert.False(AdNetwork.IsShowingFullScreen);
        // The three calls leave this line once between them, not once each.
        Assert.Equal(1, Lines("Interstitial is not ready yet"));
        m.RequestInterstitial();
        Assert.True(RunUntil(() => m.interstitial!.IsLoaded, 2));
    }

    [Fact]
    public void A_failed_load_is_only_logged_and_nothing_retries()
    {
        // Set before the scene loads, because the manager sends its first requests as it starts.
        AdSettings.FailAll = true;
        Scenes.LoadNow(1);
        Seconds(2);
        var m = Manager;
        m.IntestritialAdCall();
        m.ShowInterstitialAD();
        Seconds(4);
        // A retry would fail as well and add a second line, so a count of one after the show calls
        // and the extra wait means none was made.
        Assert.Equal(1, Lines("HandleInterstitialFailedToLoad event received with message: " + AdNetwork.NoFillMessage));
        Assert.Equal(1, Lines("HandleRewardBasedVideoFailedToLoad event received with message: " + AdNetwork.NoFillMessage));
        Assert.False(AdNetwork.IsShowingFullScreen);
    }

    [Fact]
    public void Every_network_video_load_pays_300_before_anything_is_shown_and_show_reward_pays_again()
    {
        Store.SetInt("score", 50);
        var m = GarageWithAdsLoaded();
        // The preload alone has paid: 50 + 300 = 350.
        Assert.Equal(350, Store.GetInt("score"));
        m.RequestRewardBasedVideo();
        Assert.True(RunUntil(() => Lines("HandleRewardBasedVideoLoaded event received") == 2, 3));
        // The second load pays again, 350 + 300 = 650, while RewardWacthed stays 0 because no
        // video has been watched.
        Assert.Equal(650, Store.GetInt("score"));
        Assert.Equal(0, Store.GetInt("RewardWacthed"));

        m.show_reward();
        // The payment comes with the call itself, 650 + 300 = 950, before the video has run.
        Assert.Equal(950, Store.GetInt("score"));
        // Runs past the video's end. The reward event then sets RewardWacthed to 1 but leaves the
        // score at 950.
        Seconds(AdSettings.VideoSeconds + 0.5f);
        Assert.Equal(1, Lines("HandleRewardBasedVideoRewarded event received for 1 coins"));
        Assert.Equal(1, Store.GetInt("RewardWacthed"));
        Assert.Equal(950, Store.GetInt("score"));
        // Nothing asks for a new video after a show.
        Seconds(2);
        Assert.False(m.rewardBasedVideo!.IsLoaded);
        // With no loaded video the call pays nothing.
        m.show_reward();
        Assert.Equal(950, Store.GetInt("score"));
    }

    [Fact]
    public void RewardedAdShowMultiple_falls_back_to_the_video_service()
    {
        var m = GarageWithAdsLoaded();
        // The network's video is loaded, so it is used first. The zero count of "ad" below shows
        // that the video service was not asked.
        m.RewardedAdShowMultiple();
        Frames(2);
        Click("SkipAd");
        Frames(2);
        Assert.Equal(1, Lines("HandleRewardBasedVideoOpened event received"));
        Assert.Equal(1, Lines("HandleRewardBasedVideoClosed event received"));
        Assert.Equal(0, Lines("ad"));
        Assert.False(m.rewardBasedVideo!.IsLoaded);

        // The fallback has its own loading time, so the second call waits until the service is
        // ready.
        Assert.True(RunUntil(() => VideoAdService.IsReady("rewardedVideo"), 3));
        m.RewardedAdShowMultiple();
        Frames(2);
        Assert.Equal(1, Lines("ad"));
        Assert.NotNull(UiControls.Find("VideoAd"));
        // Still one from the first call: this time the network's video did not open.
        Assert.Equal(1, Lines("HandleRewardBasedVideoOpened event received"));
    }

    [Theory]
    [InlineData(VideoOutcome.Finished, 300, "Video completed - Offer a reward to the player", LogLevel.Info)]
    [InlineData(VideoOutcome.Skipped, 0, "Video was skipped - Do NOT reward the player", LogLevel.Warning)]
    public void Paying_handler_pays_only_a_finished_video(VideoOutcome ending, int paid, string line, LogLevel level)
    {
        Scenes.LoadNow(1);
        Assert.True(RunUntil(() => VideoAdService.IsReady(AdRewarded.Zone), 3));
        // A baseline is taken instead of assuming zero, because a network video load in this scene
        // pays 300 of its own.
        var score = Store.GetInt("score");
        // A list, so that a callback arriving twice would show up as a second entry.
        var results = new List<VideoOutcome>();
        AdRewarded.AdRewardedShow(AdRewarded.Zone, r =>
        {
            results.Add(r);
            AdRewarded.PayOnFinish(r);
        });
        Frames(2);
        if (ending == VideoOutcome.Skipped) Click("SkipAd");
        // The wait covers the whole video even after a skip, which gives a late second callback
        // time to appear.
        Seconds(AdSettings.VideoSeconds + 0.5f);
        Assert.Equal([ending], results);
        Assert.Equal(score + paid, Store.GetInt("score"));
        Assert.True(Log.Contains(line, level));
    }

    [Fact]
    public void With_the_failure_option_every_show_fails_with_its_line_and_nothing_is_paid()
    {
        // The session is reset and the content registered again with the option before the scene
        // loads, so the manager's first requests already fail.
        GameSession.Reset();
        GameContent.Register(new GameOptions { AdsFail = true });
        Scenes.LoadNow(1);
        Seconds(2);
        var prompt = new SceneObject("Prompt").AddComponent<RewardedVideoPrompt>();
        prompt.ShowRewardedVideo();
        AdRewarded.AdRewardedShow(AdRewarded.Zone, AdRewarded.PayOnFinish);
        Manager.show_reward();
        Manager.RewardedAdShowMultiple();
        Manager.showbanner1();
        Seconds(2);
        // The four video calls above leave two of these lines between them. The level is checked
        // as well as the text.
        Assert.Equal(2, Log.Recent.Count(l => l.Text == "Video failed to show" && l.Level == LogLevel.Error));
        Assert.Equal(0, Store.GetInt("score"));
        Assert.Equal(1, Lines("HandleFailedToReceiveAd event received with message: " + AdNetwork.NoFillMessage));
        Assert.False(AdNetwork.IsShowingFullScreen);
    }

    [Fact]
    public void Banner_events_log_their_lines_and_the_ad_free_flag_keeps_banners_away()
    {
        var m = GarageWithAdsLoaded();
        m.showbanner1();
        Assert.True(RunUntil(() => m.BannerLoadedBool, 3));
        Assert.Equal(1, Lines("HandleAdLoaded event received"));
        Click("BannerAd");
        Frames(1);
        Click("VisitAd");
        Click("CloseAd");
        Frames(1);
        foreach (var line in new[] { "HandleAdOpened event received", "HandleAdLeftApplication event received", "HandleAdClosed event received" })
            Assert.Equal(1, Lines(line));
        // Compares the whole list, so the visit must have opened this page once and nothing else.
        Assert.Equal([GameSettings.DeveloperPage], Shell.Opened);

        // A new request replaces the slot's banner; hiding takes it off the screen.
        var old = m.bannerView!;
        m.showbanner1();
        // No frame runs in between: the old banner is destroyed within the call, while the new one
        // shows only after it has loaded.
        Assert.True(old.IsDestroyed);
        Assert.True(RunUntil(() => m.bannerView!.IsVisible, 3));
        m.HideBanner();
        Assert.False(m.bannerView!.IsVisible);

        // The banner is hidden at this point, so its being visible below is the work of
        // showbanner1.
        Store.SetInt("NoAdsPurchase", 1);
        var kept = m.bannerView;
        m.showbanner1();
        Assert.Same(kept, m.bannerView);
        // Ad-free: no new request, the show acts on the banner there is, and hiding does nothing.
        Assert.True(m.bannerView!.IsVisible);
        m.HideBanner();
        Assert.True(m.bannerView!.IsVisible);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, "trailbreaker-desktop", "desktop-interstitial", "1000001")]
    [InlineData(RuntimePlatform.Android, "trailbreaker-android", "android-interstitial", "2000001")]
    [InlineData(RuntimePlatform.IOS, "trailbreaker-ios", "ios-interstitial", "3000001")]
    public void Creation_takes_the_identifiers_of_the_platform(RuntimePlatform platform, string app, string interstitial, string game)
    {
        // Set before the scene loads, because the manager picks its identifiers when it is
        // created.
        App.Platform = platform;
        // Starts at 1 so that the 0 below proves the reset at creation.
        Store.SetInt("RewardWacthed", 1);
        Scenes.LoadNow(1);
        Frames(1);
        var m = Manager;
        Assert.Equal((app, interstitial, game), (m.AppId, m.InterstitialId, m.GameId));
        Assert.Equal(0, Store.GetInt("RewardWacthed"));
        Assert.Equal(game, VideoAdService.GameId);
    }

    [Fact]
    public void Ad_request_carries_the_authored_fields()
    {
        Scenes.LoadNow(1);
        Frames(1);
        var r = Manager.CreateAdRequest();
        Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], r.TestDevices);
        Assert.Equal(["game"], r.Keywords);
        Assert.Equal(AdAudienceGender.Male, r.Gender);
        Assert.Equal(new DateTime(1985, 1, 1), r.Birthday);
        Assert.False(r.ChildDirected);
        Assert.Equal("9B30FF", r.Extras["color_bg"]);
        // Two calls give two request objects, not one that is kept and handed out again.
        Assert.NotSame(r, Manager.CreateAdRequest());
    }

    [Fact]
    public void No_ads_option_stores_the_flag_before_the_first_scene_so_no_interstitial_is_requested()
    {
        GameSession.Reset();
        GameContent.Register(new GameOptions { NoAds = true });
        // Checked before this test loads a scene: registering the content is enough to store the
        // flag.
        Assert.Equal(1, Store.GetInt("NoAdsPurchase"));
        Scenes.LoadNow(1);
        Seconds(2);
        Assert.Null(Manager.interstitial);
        // The flag holds back the interstitial only, and the rewarded video is still preloaded.
        Assert.True(Manager.rewardBasedVideo!.IsLoaded);
    }
}

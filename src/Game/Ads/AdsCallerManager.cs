using System.Globalization;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Ads;

/// <summary>
/// The one advertising manager of the run. It lives from the first scene that holds one to the end, survives
/// scene loads and destroys any later manager at its creation. It preloads an interstitial and the network's
/// rewarded video, shows them on request, keeps two banner slots and honours the ad-free flag "NoAdsPurchase"
/// for interstitials and banners. No call waits for an advert; the network's events come back to the handlers
/// below in a later frame, on the main thread.
/// </summary>
public class AdsCallerManager : Behaviour
{
    const int VideoPayment = 300;

    public static AdsCallerManager? _instance;

    public AdBanner? bannerView;
    public AdBanner? bannerView2;
    public AdInterstitial? interstitial;
    public AdVideo? rewardBasedVideo;
    public float deltaTime;
    public static string outputMessage = "";

    // The active identifiers; the builder authors them, creation may replace them with a platform's set.
    public string appID = "";
    public string bannerID = "";
    public string interstitialID = "";
    public string rewardedVideoID = "";
    public string gameID = "";

    public bool BannerLoadedBool;
    public bool BannerLoadedBool2;

    public AdIdentifierSet androidIds = new();
    public AdIdentifierSet iosIds = new();

    /// <summary>
    /// The registered manager; when there is none yet, a manager of the scene becomes it and survives loads.
    /// A manager whose world went (a fresh engine) counts as none.
    /// </summary>
    public static AdsCallerManager? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = SceneObject.FindComponent<AdsCallerManager>();
                if (_instance != null)
                    SceneObject.SurviveLoads(_instance.Owner);
            }
            return _instance;
        }
    }

    public static string OutputMessage
    {
        set => outputMessage = value;
    }

    static bool AdFree => SaveKeys.NoAdsPurchase.Get() != 0;

    protected override void OnCreate()
    {
        var set = App.Platform switch
        {
            RuntimePlatform.Android => androidIds,
            RuntimePlatform.IOS => iosIds,
            _ => null,
        };
        if (set != null)
        {
            appID = set.appId;
            bannerID = set.bannerId;
            interstitialID = set.interstitialId;
            rewardedVideoID = set.rewardedVideoId;
            gameID = set.videoGameId;
        }
        SaveKeys.RewardWacthed.Set(0);
        if (_instance == null || _instance.IsDestroyed)
        {
            _instance = this;
            SceneObject.SurviveLoads(Owner);
        }
        else if (_instance != this)
        {
            SceneObject.Destroy(Owner);
        }
    }

    protected override void OnFirstRun()
    {
        AdNetwork.Initialise(appID);
        rewardBasedVideo = AdNetwork.Video;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        VideoAdService.Initialise(gameID, false);
        RequestRewardBasedVideo();
        if (SaveKeys.NoAdsPurchase.Get() == 0)
            RequestInterstitial();
    }

    protected override void OnDestroyed()
    {
        // The video object belongs to the network and outlives us; a gone manager must not hear its events.
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Loaded -= HandleRewardBasedVideoLoaded;
            rewardBasedVideo.FailedToLoad -= HandleRewardBasedVideoFailedToLoad;
            rewardBasedVideo.Opened -= HandleRewardBasedVideoOpened;
            rewardBasedVideo.Started -= HandleRewardBasedVideoStarted;
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
            rewardBasedVideo.LeftApplication -= HandleRewardBasedVideoLeftApplication;
        }
        if (_instance == this) _instance = null;
    }

    // ---- operations ----

    public void IntestritialAdCall()
    {
        if (AdFree) return;
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            RequestInterstitial();
        }
    }

    public void LoadAdCall() => IntestritialAdCall();

    /// <summary>Shows a loaded interstitial whatever the ad-free flag says (level selection, the links' button).</summary>
    public void ShowInterstitialAD()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
            RequestInterstitial();
        }
    }

    public void LevelCompleteAdCall() { }
    public void LevelFailedAdCall() { }
    public void PauseAdCall() { }

    public void show_reward()
    {
        if (rewardBasedVideo is { IsLoaded: true })
        {
            rewardBasedVideo.Show();
            Pay();
        }
    }

    public void RewardedAdShowMultiple()
    {
        if (rewardBasedVideo is { IsLoaded: true })
            rewardBasedVideo.Show();
        else
            ShowAd("rewardedVideo");
    }

    public void ShowAd(string zone)
    {
        if (!VideoAdService.IsReady(zone)) return;
        Log.Info("ad");
        VideoAdService.Show(zone);
    }

    public AdLoadRequest CreateAdRequest() => new AdLoadRequest
    {
        Gender = AdAudienceGender.Male,
        Birthday = new DateTime(1985, 1, 1),
        ChildDirected = false,
    }
        .AddTestDevice("SIMULATOR")
        .AddTestDevice("0123456789ABCDEF0123456789ABCDEF")
        .AddKeyword("game")
        .AddExtra("color_bg", "9B30FF");

    public void RequestBanner()
    {
        if (AdFree) return;
        bannerView?.Destroy();
        bannerView = NewBanner();
        bannerView.Load(CreateAdRequest());
    }

    public void RequestBanner2()
    {
        if (AdFree) return;
        bannerView2?.Destroy();
        bannerView2 = NewBanner();
        bannerView2.Load(CreateAdRequest());
    }

    AdBanner NewBanner()
    {
        var b = new AdBanner(bannerID, AdStripSize.Standard, AdPlacement.Top);
        b.Loaded += HandleAdLoaded;
        b.FailedToLoad += HandleAdFailedToLoad;
        b.Opened += HandleAdOpened;
        b.Closed += HandleAdClosed;
        b.LeftApplication += HandleAdLeftApplication;
        return b;
    }

    public void showbanner1()
    {
        RequestBanner();
        bannerView?.Show();
    }

    public void showbanner2()
    {
        RequestBanner2();
        bannerView2?.Show();
    }

    public void HideBanner()
    {
        if (SaveKeys.NoAdsPurchase.Get() == 0) bannerView?.Hide();
    }

    public void HideBanner2()
    {
        if (SaveKeys.NoAdsPurchase.Get() == 0) bannerView2?.Hide();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new AdInterstitial(interstitialID);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opened += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeftApplication += HandleInterstitialLeftApplication;
        interstitial.Load(CreateAdRequest());
    }

    public void RequestRewardBasedVideo() => (rewardBasedVideo ?? AdNetwork.Video).Load(CreateAdRequest(), rewardedVideoID);

    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else Log.Info("Interstitial is not ready yet");
    }

    public void ShowRewardBasedVideo()
    {
        if (rewardBasedVideo is { IsLoaded: true }) rewardBasedVideo.Show();
        else Log.Info("Reward based video ad is not ready yet");
    }

    static void Pay() => Progress.AddMoney(VideoPayment);

    // ---- banner events ----

    public void HandleAdLoaded()
    {
        Log.Info("HandleAdLoaded event received");
        BannerLoadedBool = true;
    }

    public void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");
    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");
    public void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    // ---- interstitial events ----

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");
    public void HandleInterstitialFailedToLoad(string message) => Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");
    public void HandleInterstitialClosed() => Log.Info("HandleInterstitialClosed event received");
    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    // ---- rewarded-video events ----

    public void HandleRewardBasedVideoLoaded()
    {
        Log.Info("HandleRewardBasedVideoLoaded event received");
        Pay();
    }

    public void HandleRewardBasedVideoFailedToLoad(string message) => Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
    public void HandleRewardBasedVideoOpened() => Log.Info("HandleRewardBasedVideoOpened event received");
    public void HandleRewardBasedVideoStarted() => Log.Info("HandleRewardBasedVideoStarted event received");

    public void HandleRewardBasedVideoRewarded(AdPayout reward)
    {
        Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Kind);
        SaveKeys.RewardWacthed.Set(1);
    }

    public void HandleRewardBasedVideoClosed() => Log.Info("HandleRewardBasedVideoClosed event received");
    public void HandleRewardBasedVideoLeftApplication() => Log.Info("HandleRewardBasedVideoLeftApplication event received");
}

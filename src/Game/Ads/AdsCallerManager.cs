using System.Diagnostics.CodeAnalysis;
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
[SuppressMessage("Style", "IDE1006", Justification = "Named as the scenes, controls, saves and scripts know it.")]
public class AdsCallerManager : Behaviour
{
    const int VideoPayment = 300;

    public static AdsCallerManager? _instance;

    public AdBanner? bannerView;
    public AdBanner? bannerView2;
    public AdInterstitial? interstitial;
    public AdVideo? rewardBasedVideo;
    public static string outputMessage = "";

    // The active identifiers; the builder authors them, creation may replace them with a platform's set.
    public string AppId = "";
    public string BannerId = "";
    public string InterstitialId = "";
    public string RewardedVideoId = "";
    public string GameId = "";

    public bool BannerLoadedBool;

    public AdIdentifierSet AndroidIds = new();
    public AdIdentifierSet IosIds = new();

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
            RuntimePlatform.Android => AndroidIds,
            RuntimePlatform.IOS => IosIds,
            _ => null,
        };
        if (set != null)
        {
            AppId = set.AppId;
            BannerId = set.BannerId;
            InterstitialId = set.InterstitialId;
            RewardedVideoId = set.RewardedVideoId;
            GameId = set.VideoGameId;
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
        AdNetwork.Initialise(AppId);
        rewardBasedVideo = AdNetwork.Video;
        rewardBasedVideo.Loaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Started += HandleRewardBasedVideoStarted;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        VideoAdService.Initialise(GameId, false);
        RequestRewardBasedVideo();
        if (!AdFree)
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
        if (!AdFree) ShowInterstitialAD();
    }

    public void LoadAdCall() => IntestritialAdCall();

    /// <summary>Shows a loaded interstitial whatever the ad-free flag says (level selection, the links' button).</summary>
    public void ShowInterstitialAD()
    {
        // An interstitial shows once: the next one is asked for at once.
        if (ShowIfLoaded(interstitial)) RequestInterstitial();
    }

    public void LevelCompleteAdCall() { }
    public void LevelFailedAdCall() { }
    public void PauseAdCall() { }

    public void show_reward()
    {
        if (ShowIfLoaded(rewardBasedVideo)) Pay();
    }

    public void RewardedAdShowMultiple()
    {
        if (!ShowIfLoaded(rewardBasedVideo)) ShowAd("rewardedVideo");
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

    public void RequestBanner() => RequestBanner(ref bannerView);

    public void RequestBanner2() => RequestBanner(ref bannerView2);

    /// <summary>A banner slot's banner replaced by a fresh one, loading; the ad-free flag leaves the slot as it is.</summary>
    void RequestBanner(ref AdBanner? slot)
    {
        if (AdFree) return;
        slot?.Destroy();
        slot = new AdBanner(BannerId, AdStripSize.Standard, AdPlacement.Top);
        slot.Loaded += HandleAdLoaded;
        slot.FailedToLoad += HandleAdFailedToLoad;
        slot.Opened += HandleAdOpened;
        slot.Closed += HandleAdClosed;
        slot.LeftApplication += HandleAdLeftApplication;
        slot.Load(CreateAdRequest());
    }

    public void showbanner1()
    {
        RequestBanner();
        // Shown at once: the strip comes up when the banner has loaded.
        bannerView?.Show();
    }

    public void showbanner2()
    {
        RequestBanner2();
        bannerView2?.Show();
    }

    public void HideBanner()
    {
        if (!AdFree) bannerView?.Hide();
    }

    public void HideBanner2()
    {
        if (!AdFree) bannerView2?.Hide();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new AdInterstitial(InterstitialId);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opened += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeftApplication += HandleInterstitialLeftApplication;
        interstitial.Load(CreateAdRequest());
    }

    public void RequestRewardBasedVideo() => (rewardBasedVideo ?? AdNetwork.Video).Load(CreateAdRequest(), RewardedVideoId);

    public void ShowInterstitial() => ShowIfLoaded(interstitial, notReady: "Interstitial is not ready yet");

    public void ShowRewardBasedVideo() => ShowIfLoaded(rewardBasedVideo, notReady: "Reward based video ad is not ready yet");

    /// <summary>
    /// Every show of an interstitial or a video: one that has loaded is shown; one that has not (or none) is left
    /// alone, since no call waits for an advert, with <paramref name="notReady"/> logged when given. True when it
    /// was shown.
    /// </summary>
    static bool ShowIfLoaded(IAdvert? advert, string? notReady = null)
    {
        if (advert is { IsLoaded: true })
        {
            advert.Show();
            return true;
        }
        if (notReady != null) Log.Info(notReady);
        return false;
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

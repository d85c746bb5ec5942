/*
 * Exercises the simulated ads: banner, interstitial and video objects, and the VideoAdService that
 * plays videos by zone name. Loads and shows only move on when Engine.Frame runs, so each test
 * makes a request, steps frames and then checks the events or results collected by its handlers.
 * Settings, network, clock and input are static, so the constructor resets before each test and
 * Dispose cleans up afterwards. Waiting is measured on Clock.RealTime, which keeps running while
 * the game clock is frozen.
 */
using Trailbreaker.Platform.Ads;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.Ads;

/// <summary>The local ad network: when loads complete, what the failure setting does, and one result per show.</summary>
public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// Serves both as the step of the simulation and as the tolerance for times, which can only be
    /// observed once a frame.
    /// </summary>
    const float Frame = 1 / 60f;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and clears what
    /// the static classes still hold.
    /// </summary>
    public AdNetworkTests()
    {
        Log.ToConsole = false;
        GameSession.Reset();
        AdSettings.Reset();
        AdNetwork.Reset();
    }

    /// <summary>
    /// Undoes settings such as FailAll and VideoPayout and drops the scene objects, whether the
    /// test passed or not.
    /// </summary>
    public void Dispose()
    {
        AdSettings.Reset();
        Engine.Reset();
    }

    static void Frames(int n)
    {
        for (var i = 0; i < n; i++) Engine.Frame(Frame);
    }

    /// <summary>Runs frames until the condition holds; the real time it took, or -1 when it did not within the limit.</summary>
    static double RealSecondsUntil(Func<bool> condition, float limit = 10)
    {
        // Real time advances through the frames run in the loop, so the limit is simulated time
        // and not a wait on the machine's clock.
        var start = Clock.RealTime;
        while (Clock.RealTime - start < limit)
        {
            if (condition()) return Clock.RealTime - start;
            Engine.Frame(Frame);
        }
        // The last frame may have met the condition just as the limit ran out, so it is tested
        // once more before -1 is returned.
        return condition() ? Clock.RealTime - start : -1;
    }

    /// <summary>
    /// Fails at the click itself, with the reason for the refusal, instead of at some later check
    /// that would not explain it.
    /// </summary>
    static void Click(string name)
    {
        var r = UiControls.Click(name);
        Assert.True(r.Ok, $"click {name}: {r}");
    }

    [Fact]
    public void Loads_complete_after_half_a_second_to_a_second_and_a_half_of_real_time_even_when_frozen()
    {
        // A scale of 0 stops game time, so a load that counted scaled time would never arrive.
        Clock.Scale = 0;
        var took = new List<double>();
        for (var i = 0; i < 6; i++)
        {
            var ad = new AdInterstitial("unit");
            var loaded = false;
            ad.Loaded += () => loaded = true;
            ad.Load(new AdLoadRequest());
            Assert.False(loaded);
            // Nothing arrives inside the call or within the same frame.
            took.Add(RealSecondsUntil(() => loaded));
            Assert.True(ad.IsLoaded);
        }
        // The wait is seen in whole frames, so the limits are widened by one frame below and two
        // above: about 0.483 to 1.533 s.
        Assert.All(took, t => Assert.InRange(t, 0.5 - Frame, 1.5 + 2 * Frame));
        // Six loads with at least two different waits show that the delay varies.
        Assert.True(took.Distinct().Count() > 1, "every load took the same time");
    }

    [Fact]
    public void Fail_setting_fails_every_load_with_a_message_and_every_video_show()
    {
        AdSettings.FailAll = true;
        var messages = new List<string>();
        var banner = new AdBanner("b", AdStripSize.Standard, AdPlacement.Top);
        banner.FailedToLoad += messages.Add;
        var inter = new AdInterstitial("i");
        inter.FailedToLoad += messages.Add;
        var video = AdNetwork.Video;
        video.FailedToLoad += messages.Add;
        var loadedAny = false;
        banner.Loaded += () => loadedAny = true;
        inter.Loaded += () => loadedAny = true;
        video.Loaded += () => loadedAny = true;
        banner.Load(new AdLoadRequest());
        inter.Load(new AdLoadRequest());
        video.Load(new AdLoadRequest(), "v");
        VideoAdService.Initialise("game", false);
        var results = new List<VideoOutcome>();
        // 120 frames are 2 s, longer than the slowest load, so a load that was going to succeed
        // would have done so by now.
        Frames(120);
        Assert.False(VideoAdService.IsReady("rewardedVideo"));
        VideoAdService.Show("rewardedVideo", results.Add);
        Frames(10);
        Assert.False(loadedAny);
        // Exactly one message for each of the three ads; the service's own failed fetches must not
        // reach these handlers.
        Assert.Equal(Enumerable.Repeat(AdNetwork.NoFillMessage, 3), messages);
        Assert.Equal([VideoOutcome.Failed], results);
        Assert.False(inter.IsLoaded || video.IsLoaded || banner.IsVisible);
    }

    /// <summary>
    /// Pairs what the player does with the result expected. "none" matches no branch in the test,
    /// so the video runs to its end.
    /// </summary>
    public static TheoryData<string, VideoOutcome> Endings => new()
    {
        { "none", VideoOutcome.Finished },
        { "SkipAd", VideoOutcome.Skipped },
        { "ESCAPE", VideoOutcome.Skipped },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Service_show_reports_exactly_one_result_and_runs_while_frozen(string action, VideoOutcome expected)
    {
        VideoAdService.Initialise("game", true);
        Assert.True(RealSecondsUntil(() => VideoAdService.IsReady("rewardedVideo")) >= 0);
        // Frozen only once the video is ready, so what is tested here is the playback and its
        // countdown.
        Clock.Scale = 0;
        var results = new List<VideoOutcome>();
        VideoAdService.Show("rewardedVideo", results.Add);
        // The result must not arrive inside the call to Show; callers can rely on it coming in a
        // later frame.
        Assert.Empty(results);
        Frames(2);
        Assert.True(AdNetwork.IsShowingFullScreen);
        Assert.False(VideoAdService.IsReady("rewardedVideo"));
        if (action == "SkipAd")
            Click("SkipAd");
        else if (action == "ESCAPE")
        {
            InputState.TapKey(Key.Escape);
            Frames(1);
        }
        // Well past the countdown: a skipped video must not finish as well.
        Frames((int)((AdSettings.VideoSeconds + 1) / Frame));
        // Comparing the whole list also catches a second result, such as Finished after Skipped.
        Assert.Equal([expected], results);
        Assert.False(AdNetwork.IsShowingFullScreen);
        Assert.Null(UiControls.Find("SkipAd"));
    }

    [Fact]
    public void Two_shows_at_once_play_one_after_the_other_and_a_show_that_is_not_ready_fails_once()
    {
        VideoAdService.Initialise("game", false);
        var early = new List<VideoOutcome>();
        // Shown straight after initialising, before a video can have loaded, so it must fail once
        // and not wait for the load.
        VideoAdService.Show("rewardedVideo", early.Add);
        Frames(3);
        Assert.Equal([VideoOutcome.Failed], early);

        RealSecondsUntil(() => VideoAdService.IsReady("a") && VideoAdService.IsReady("b"));
        var a = new List<VideoOutcome>();
        var b = new List<VideoOutcome>();
        // No frame runs between the two calls, so the second show finds the first still pending
        // and has to queue.
        VideoAdService.Show("a", a.Add);
        VideoAdService.Show("b", b.Add);
        Frames(2);
        Click("SkipAd");
        Frames(2);
        Assert.Equal([VideoOutcome.Skipped], a);
        // Skipping the first video must not end the one waiting behind it.
        Assert.Empty(b);
        // The full length is allowed from here, because b starts its countdown only after a has
        // ended.
        Frames((int)((AdSettings.VideoSeconds + 0.5f) / Frame));
        Assert.Equal([VideoOutcome.Finished], b);
        // The zone fetches its next video after a show.
        Assert.True(RealSecondsUntil(() => VideoAdService.IsReady("a")) >= 0);
    }

    [Fact]
    public void Interstitial_card_opens_takes_the_clicks_and_closes_with_its_button()
    {
        var under = new SceneObject("Screen");
        under.AddComponent<Canvas>();
        var button = new SceneObject("Under", under);
        // Stretched over the whole screen, the button lies beneath the card wherever the card is
        // drawn.
        RectLayout.Of(button).Stretch();
        var pressed = 0;
        button.AddComponent<Button>().Click += () => pressed++;

        var events = new List<string>();
        var ad = new AdInterstitial("i");
        ad.Loaded += () => events.Add("loaded");
        ad.Opened += () => events.Add("opened");
        ad.Closed += () => events.Add("closed");
        ad.Load(new AdLoadRequest());
        RealSecondsUntil(() => ad.IsLoaded);
        ad.Show();
        // The game asks for the next one at once; the card already handed over still runs to its end.
        ad.Destroy();
        Assert.False(ad.IsLoaded);
        Frames(1);
        // Covered, and not a failed lookup, is the refusal expected: the button is still there,
        // but the card lies on top of it.
        Assert.Equal(UiRefusal.Covered, UiControls.Click("Under").Reason);
        Click("CloseAd");
        Frames(1);
        Click("Under");
        Assert.Equal(["loaded", "opened", "closed"], events);
        // One press from two clicks proves that the first never reached the button.
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Interstitial_card_takes_the_keyboard_and_gamepad_until_it_closes()
    {
        // A player holding the throttle when the card opens must not drive on beneath it.
        var seen = new List<(bool up, float stick, bool button)>();
        // Reads the input after the engine's frame, so each entry is what game code could see once
        // the card had opened or closed.
        void Frame1()
        {
            InputState.BeginFrame();
            Engine.Frame(Frame);
            seen.Add((InputState.KeyHeld(Key.Up), InputState.GetAxis("Vertical"), InputState.GamepadButtonHeld(GamepadButton.South)));
        }
        // Key and button are pressed once and never released, so the return to held at the end
        // needs no new press.
        InputState.SetKey(Key.Up, true);
        InputState.SetGamepadButton(GamepadButton.South, true);
        var ad = new AdInterstitial("i");
        ad.Load(new AdLoadRequest());
        RealSecondsUntil(() => ad.IsLoaded);
        Frame1();
        ad.Show();
        Frame1();
        Frame1();
        Click("CloseAd");
        Frame1();
        Frame1();
        // One entry from before the card, two under it and two after it closed: the axis falls
        // from 1 to 0 and comes back.
        Assert.Equal([(true, 1f, true), (false, 0f, false), (false, 0f, false), (true, 1f, true), (true, 1f, true)], seen);
        // Input is static and the key is still held, so it is cleared before another test runs.
        InputState.Reset();
    }

    [Fact]
    public void Banner_strip_is_on_screen_only_while_loaded_and_shown_and_survives_a_scene_load()
    {
        Scenes.Register(1, _ => []);
        var banner = new AdBanner("b", AdStripSize.Standard, AdPlacement.Top);
        // Shown before it is loaded: the request is remembered, and the strip appears by itself
        // when the load completes.
        banner.Show();
        banner.Load(new AdLoadRequest());
        Assert.False(banner.IsVisible);
        RealSecondsUntil(() => banner.IsLoaded);
        Assert.True(banner.IsVisible);
        var rect = UiControls.Find("BannerAd")!.GetComponent<RectLayout>()!.Rect;
        Assert.Equal((320f, 50f), (rect.Width, rect.Height));
        // Checks the centre and not the edge: a strip 320 wide centred on 640 starts at x = 480.
        Assert.Equal(640f, rect.X + rect.Width / 2, 0.5f);
        Assert.InRange(rect.Y, 0, 20);

        // The new scene is empty, so a banner found afterwards must have outlived the old one.
        Scenes.LoadNow(1);
        Assert.NotNull(UiControls.Find("BannerAd"));
        banner.Hide();
        Assert.Null(UiControls.Find("BannerAd"));
        banner.Show();
        // Destroyed while showing; the object is looked for only after a frame has run.
        banner.Destroy();
        Frames(1);
        Assert.Null(UiControls.Find("BannerAd"));
    }

    [Fact]
    public void Network_video_reports_opened_started_rewarded_closed_in_that_order()
    {
        // The payout is set before the video loads, and its amount and kind must come back in the
        // reward event.
        AdSettings.VideoPayout = new AdPayout(1, "coins");
        var events = new List<string>();
        var v = AdNetwork.Video;
        v.Opened += () => events.Add("opened");
        v.Started += () => events.Add("started");
        v.Rewarded += p => events.Add($"rewarded {p.Amount} {p.Kind}");
        v.Closed += () => events.Add("closed");
        v.Load(new AdLoadRequest(), "v");
        RealSecondsUntil(() => v.IsLoaded);
        v.Show();
        Frames((int)((AdSettings.VideoSeconds + 0.5f) / Frame));
        // The reward comes after the video has played out and before Closed, so a handler for
        // Closed can already count on it.
        Assert.Equal(["opened", "started", "rewarded 1 coins", "closed"], events);
    }

    [Fact]
    public void An_engine_reset_drops_what_the_old_world_asked_for()
    {
        var ad = new AdInterstitial("i");
        var loaded = false;
        ad.Loaded += () => loaded = true;
        ad.Load(new AdLoadRequest());
        VideoAdService.Initialise("g", false);
        // Falls between the request and its completion, when the load is still pending.
        Engine.Reset();
        // 200 frames are more than 3 s, twice the longest load, so a surviving request would have
        // completed.
        Frames(200);
        Assert.False(loaded);
        // The service loses its initialised state too, so it has to be initialised again after a
        // reset.
        Assert.False(VideoAdService.IsInitialised);
    }
}

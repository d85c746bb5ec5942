/*
 * Checks how screens and scenes follow each other: the splash delay, the loading screen's
 * progress, delayed screens, the switches by name and tag, and the UIManager instance of each
 * scene. Tests that need a load held open register HalfThenWait as scene 9 and steer it through
 * the static release flag, which must be set before the load starts. Clock.Scale at 0 stops game
 * time while frames still run, which tells real-time waits from game-time ones.
 */
using System.Collections;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Screens;

public class ScreenFlowTests : GameFixture
{
    /// <summary>
    /// An empty behaviour, there only so that a bare object can own a sequence.
    /// </summary>
    sealed class Host : Behaviour { }

    [Fact]
    public void Splash_loads_the_garage_after_six_real_seconds_even_when_the_game_is_frozen()
    {
        Scenes.LoadNow(0);
        Clock.Scale = 0;
        // The two waits bracket the six seconds: still on the splash at 5.9, in the garage by 6.9.
        Seconds(5.9f);
        Assert.Equal(0, Scenes.Active.Number);
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Garage, 1));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.123f, "12.3%")]
    [InlineData(1f, "100%")]
    public void Percent_text_uses_general_notation_without_trailing_zeros(float progress, string expected) =>
        Assert.Equal(expected, loading.PercentText(progress));

    /// <summary>A scene that reports half its work done and then waits for the test to let it finish.</summary>
    static bool release;

    /// <summary>
    /// A yielded number is the progress reported, and a yielded null waits for the next step.
    /// Arrived is made after the loop, so finding it proves that the load ran to its end.
    /// </summary>
    static IEnumerable<object?> HalfThenWait(Scene s)
    {
        yield return 0.5f;
        while (!release)
            yield return null;
        new SceneObject("Arrived");
    }

    [Fact]
    public void Loading_screen_shows_fifty_percent_at_raw_point_four_five_while_frozen_and_never_more_than_a_hundred()
    {
        // The flag is static and keeps its value from one test to the next, so it is reset before
        // the load can read it.
        release = false;
        Scenes.Register(9, HalfThenWait);
        Scenes.LoadNow(1);
        Frames(1);
        // Frozen only after the first frame, because the garage sets the scale to 1 there.
        Clock.Scale = 0;
        Constants.scenetoload = 9;
        var screen = UIManager.CreateScreen("Loading")!;
        var bar = screen.GetComponentInChildren<Slider>()!;
        var label = screen.GetComponent<loading>()!.loadingtext!;
        Frames(3);
        // The scene reported 0.5 and the pending load holds 0.45, which is 0.5 × 0.9. The screen
        // shows 0.45 / 0.9 = 50%. On that scale a raw 1 would read 111%, hence the limit checked
        // at the end.
        Assert.Equal(0.45f, Scenes.Pending!.Progress, 5);
        Assert.Equal("50%", label.Value);
        Assert.Equal(0.5f, bar.Value, 5);

        var seen = new List<string>();
        release = true;
        for (var i = 0; i < 10 && Scenes.Active.Number != 9; i++)
        {
            Engine.Frame(Frame);
            // The label goes with the old scene, so it is read only while its object lives.
            if (!label.Owner.IsDestroyed) seen.Add(label.Value);
        }
        Assert.Equal(9, Scenes.Active.Number);
        Assert.NotNull(SceneObject.Find("Arrived"));
        Assert.All(seen, t => Assert.True(float.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture) <= 100f, t));
    }

    [Fact]
    public void Delayed_screen_waits_game_time_and_is_dropped_when_its_object_goes()
    {
        Scenes.LoadNow(1);
        Frames(1); // the garage sets the time scale to 1 when it first runs
        var manager = UIManager.Instance!;
        var kept = new SceneObject("kept").AddComponent<Host>();
        var doomed = new SceneObject("doomed").AddComponent<Host>();
        Clock.Scale = 0;
        // A load that never finishes keeps the created screen on show.
        release = false;
        Scenes.Register(9, HalfThenWait);
        Constants.scenetoload = 9;
        kept.StartSequence(manager.CreateScreenAfter(1f, "Loading"));
        doomed.StartSequence(manager.CreateScreenAfter(0.5f, "Loading"));
        // Two real seconds at scale 0 use up none of either delay.
        Seconds(2);
        Assert.Null(SceneObject.Find("Loading"));
        SceneObject.Destroy(doomed.Owner);
        Clock.Scale = 1;
        // Game time is now 0.8: the doomed screen would have been due at 0.5, so its absence shows
        // that the sequence ended with its object. The next 0.4 brings the time to 1.2, past the
        // kept one's delay of 1.
        Seconds(0.8f);
        Assert.Null(SceneObject.Find("Loading"));
        Seconds(0.4f);
        Assert.Single(Engine.FindComponents<loading>());
    }

    [Fact]
    public void Switches_by_name_touch_only_the_first_child_and_by_tag_the_object_itself()
    {
        Scenes.LoadNow(1);
        var holder = new SceneObject("Holder");
        var first = new SceneObject("First", holder);
        var second = new SceneObject("Second", holder);
        UIManager.DisableMenuusingname("Holder");
        Assert.True(holder.ActiveSelf);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
        UIManager.EnableMenuusingname("Holder");
        Assert.True(first.ActiveSelf);

        holder.Tag = "panel";
        UIManager.DisableMenuusingtag("panel");
        Assert.False(holder.ActiveSelf);
        // Lookup by tag sees active objects only, so a hidden panel cannot be found to switch it back on.
        UIManager.EnableMenuusingtag("panel");
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void Hud_switches_are_idempotent()
    {
        Scenes.LoadNow(1);
        var hud = new SceneObject("HUD");
        var manager = UIManager.Instance!;
        manager.hudmenu = hud;
        manager.DisableHudmenu();
        // The second call tells a switch from a toggle, which would turn the HUD back on here.
        manager.DisableHudmenu();
        Assert.False(hud.ActiveSelf);
        manager.Enablehudmenu();
        manager.Enablehudmenu();
        Assert.True(hud.ActiveSelf);
    }

    [Fact]
    public void Screen_manager_instance_follows_the_scene()
    {
        Scenes.LoadNow(1);
        var first = UIManager.Instance;
        Constants.scenetoload = SceneNumbers.Driving;
        UIManager.CreateScreen("Loading");
        Assert.True(RunUntil(() => Scenes.Active.Number == SceneNumbers.Driving));
        // Checked first because NotSame would also pass on null.
        Assert.NotNull(UIManager.Instance);
        Assert.NotSame(first, UIManager.Instance);
        Assert.False(UIManager.Instance!.Owner.IsDestroyed);
    }
}

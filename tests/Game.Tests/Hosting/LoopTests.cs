/*
 * Drives the game through text scripts on the headless host and checks where each script ends up.
 * Each test hands its script to Run, which loads scene 0, steps frames until the runner stops, and
 * returns the runner with its captured output and errors. Expectations inside the script are
 * judged through runner.Failed, while the printed lines, the log and static state such as
 * Constants and Clock are checked afterwards. That state is shared by the whole process, so the
 * checks read what the last scene left behind.
 */
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;

namespace Trailbreaker.Game.Tests.Hosting;

/// <summary>Whole runs of the game as a player plays them, by script and autopilot, without a dead end.</summary>
public class LoopTests : GameFixture
{
    /// <summary>
    /// Finishing is not passing: Run only asserts that the script came to an end, so each caller
    /// must still check Failed.
    /// </summary>
    static (ScriptRunner Runner, string Out, string Err) Run(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var runner = new ScriptRunner(script.Split('\n'), new GameScriptControls(), output, errors);
        Scenes.LoadNow(0);
        // Frame returning false ends the loop; the cap turns a script that never ends into a
        // failed assertion instead of a hung test run.
        for (var i = 0; i < 200_000 && HeadlessHost.Frame(runner, Frame); i++) { }
        Assert.True(runner.Finished, "the script did not finish");
        return (runner, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Fresh_store_clears_level_one_then_two_restarts_and_returns_to_the_garage()
    {
        var (runner, output, errors) = Run(ScriptOpening.Garage + """
            expect score 5000
            level 1
            autopilot 90
            waitfor LevelClearMenu 10
            wait 6                       # the clear screen's own video runs first
            expect score 5900            # 300 for the clear, 600 for the autopilot's first silver medal (bronze and silver)
            expect unlocklevels 1
            expect claim 1
            click LevelClearMenu/Next
            waitfor DrivingScreen 30
            click CloseAd                # the interstitial that Next asked for
            autopilot 120
            waitfor LevelClearMenu 10
            wait 6
            expect unlocklevels 2
            expect score 6800            # the same again on level 2
            click LevelClearMenu/Restart
            waitfor DrivingScreen 30
            click CloseAd
            wait 1
            click Pause
            click MainhMenu
            waitfor GarageScreen 30
            scene
            """);
        Assert.False(runner.Failed, errors + string.Join("\n", Log.Recent.TakeLast(30).Select(l => l.Text)));
        // Each autopilot run prints its outcome and the closing scene command prints the scene
        // number, so the lines are two clears and then 1, the garage.
        Assert.Equal(new[] { "cleared", "cleared", "1" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Restart replays level 2, so the current level must not have moved on to 3.
        Assert.Equal(2, Constants.currentlevel);
    }

    [Fact]
    public void Driving_into_a_hurdle_ends_on_the_fail_screen_whose_restart_works()
    {
        var (runner, output, errors) = Run(ScriptOpening.Garage + """
            level 8                      # the forest slalom: straight ahead stands a tree
            key UP 12
            waitfor LevelFailMenu 5
            scene
            click LevelFailMenu/Restart
            waitfor DrivingScreen 30
            wait 0.5
            scene
            """);
        Assert.False(runner.Failed, errors + string.Join("\n", Log.Recent.TakeLast(40).Select(l => l.Text)));
        // Scene 2 is printed both on the fail screen and after its restart, so the number alone
        // can't show that the restart worked; the two checks below do.
        Assert.Equal(new[] { "2", "2" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(SceneObject.Find("LevelFailMenu"));
        Assert.Equal(1f, Clock.Scale);
    }

    [Fact]
    public void Next_after_the_last_level_leads_to_the_garage()
    {
        var (runner, output, errors) = Run(ScriptOpening.Garage + """
            set unlocklevels int 14
            level 15
            autopilot 150
            waitfor LevelClearMenu 10
            wait 6
            expect unlocklevels 14
            click LevelClearMenu/Next
            waitfor GarageScreen 40
            scene
            """);
        Assert.False(runner.Failed, errors + string.Join("\n", Log.Recent.TakeLast(30).Select(l => l.Text)));
        Assert.Equal(new[] { "cleared", "1" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Level 15 is the last, so the number 16 has to turn up in the log on the way to the
        // garage.
        Assert.Contains(Log.Recent, l => l.Text.Contains("16"));
    }

    [Fact]
    public void With_the_ad_free_flag_the_clear_screen_buttons_show_no_interstitial()
    {
        var (runner, _, errors) = Run("""
            waitfor Play 10
            wait 2                       # the manager has an interstitial loaded by now
            click Play
            wait 0.1
            set NoAdsPurchase int 1
            level 1
            autopilot 90
            waitfor LevelClearMenu 10
            wait 6
            click LevelClearMenu/Next
            waitfor DrivingScreen 30
            wait 1
            """);
        Assert.False(runner.Failed, errors);
        // An interstitial was ready to show, so its absence below can't be put down to one that
        // never loaded.
        Assert.Contains(Log.Recent, l => l.Text == "HandleInterstitialLoaded event received");
        Assert.DoesNotContain(Log.Recent, l => l.Text == "HandleInterstitialOpened event received");
        Assert.Null(Trailbreaker.Platform.UI.UiControls.Find("CloseAd"));
    }
}

/*
 * Exercises the level-clear screen over a store seeded by the test, then reads the store, the
 * labels and the log. The level and any store keys are set before CreateScreen, because the reward
 * is worked out from what the screen finds there. That payout and the progress step need no click:
 * creating the screen and running a frame brings them about. The later tests press its controls
 * and check the level and scene they request, or pass video results straight to the handlers.
 */
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.EndScreens;

public class LevelClearTests : EndScreenFixture
{
    [Fact]
    public void First_clear_on_a_fresh_store_pays_once_and_counts_up_on_real_time_to_300()
    {
        // The expected 5300 at the end is 5000 already in the store when the screen opens plus the
        // 300 for the clear.
        GarageFirstRun();
        Constants.currentlevel = 1;
        var screen = UIManager.CreateScreen("LevelClearMenu")!;
        var label = screen.GetComponent<LevelClearMenu>()!.score!;
        var seen = new List<string>();
        for (var i = 0; i < 90; i++)
        {
            // Samples after each frame and keeps a value only when it differs from the last. The
            // 90 frames are 1.5 seconds, 30 frames more than the 60 values need, so a count that
            // ran past 300 would add extra entries.
            Frames(1);
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }

        // Gives 5, 10, 15 and so on up to 300. The lists must match exactly, so a skipped value
        // fails, and so does a label that still shows 0 after the first frame.
        var expected = Enumerable.Range(1, 60).Select(k => "Score  <Color=yellow>" + k * 5 + "</Color>");
        Assert.Equal(expected, seen);
        Assert.Equal("Score  300", label.PlainText);
        // Game time is stopped here, so a count driven by scaled time could not have reached 300.
        Assert.Equal(0, Clock.Scale);
        Assert.Equal(5300, Store.GetInt("score"));
        Assert.Equal(1, Store.GetInt("unlocklevels"));
        Assert.Equal(1, Store.GetInt("claim"));
        Assert.Equal(0, Store.GetInt("gems"));
        Assert.Equal("5,300", Find<Text>("LevelClearMenu/Card/Money/Value").Value);
    }

    /// <summary>
    /// Progress moves on when the level cleared is one past it, as 9 with level 10 gives 10, and it
    /// stops at 14, so level 15 changes nothing. Gems need a milestone as well: 13 with level 14
    /// moves on but pays none.
    /// </summary>
    [Theory]
    // unlocklevels before, level cleared, gems paid, unlocklevels after
    [InlineData(9, 10, 10, 10)]
    // A milestone pays once, on the clear that moves progress on from it: replaying an earlier level pays no gems.
    [InlineData(9, 3, 0, 9)]
    [InlineData(9, 9, 0, 9)]
    [InlineData(14, 15, 0, 14)]
    [InlineData(4, 4, 0, 4)]
    // Progress is read inside 0 to 14: a value past the end (only an edited store has one) is left as it
    // stands, and a negative one moves on from 0.
    [InlineData(19, 25, 0, 19)]
    [InlineData(-5, 1, 0, 1)]
    [InlineData(13, 14, 0, 14)]
    public void Reward_gems_and_progress(int unlockedBefore, int level, int gemsPaid, int unlockedAfter)
    {
        Store.SetInt("score", 1000);
        // Starting from 7 shows that gems are added to the balance: the first row must end at 17,
        // the others at 7.
        Store.SetInt("gems", 7);
        Store.SetInt("unlocklevels", unlockedBefore);
        Constants.currentlevel = level;
        var screen = UIManager.CreateScreen("LevelClearMenu")!;
        Frames(1);
        Assert.Equal(1300, Store.GetInt("score"));
        Assert.Equal(7 + gemsPaid, Store.GetInt("gems"));
        Assert.Equal(unlockedAfter, Store.GetInt("unlocklevels"));
        Assert.Equal((7 + gemsPaid).ToString(), screen.GetComponent<LevelClearMenu>()!.Gems!.Value);
        // The logged number is the progress from before the clear: the first row logs playerpre9
        // though the store holds 10 by then.
        Assert.Contains(Log.Recent, l => l.Text == "playerpre" + unlockedBefore);
    }

    [Fact]
    public void Stored_skip_shows_a_zero_score_pays_nothing_and_turns_the_claim_off()
    {
        Store.SetInt("skip", 1);
        Store.SetInt("score", 5000);
        // The same progress and level pay 10 gems in the test above, so the zero here comes from
        // skip.
        Store.SetInt("unlocklevels", 9);
        Constants.currentlevel = 10;
        var screen = UIManager.CreateScreen("LevelClearMenu")!;
        // A second is long enough for the whole count to 300, so a label still at 0 is not just an
        // early sample.
        Seconds(1);
        Assert.Equal("Score  0", screen.GetComponent<LevelClearMenu>()!.score!.Value);
        Assert.Equal(5000, Store.GetInt("score"));
        Assert.Equal(0, Store.GetInt("gems"));
        Assert.Equal(0, Store.GetInt("claim"));
        // Progress still moves on.
        Assert.Equal(10, Store.GetInt("unlocklevels"));
    }

    [Fact]
    public void Next_after_the_last_unlock_asks_for_level_16_and_clears_skip()
    {
        Store.SetInt("unlocklevels", 14);
        Store.SetInt("skip", 1);
        Constants.currentlevel = 15;
        UIManager.CreateScreen("LevelClearMenu");
        Frames(1);
        Click("LevelClearMenu/Card/Next");
        // Next adds one to the level just cleared even though progress stays at 14, and asks for
        // scene 2, as Restart does.
        Assert.Equal(16, Constants.currentlevel);
        Assert.Equal(2, Constants.scenetoload);
        Assert.Equal(0, Store.GetInt("skip"));
        Assert.Equal(1, Count("Loading"));
    }

    [Theory]
    [InlineData("Restart", 2)]
    [InlineData("MainMenu", 1)]
    public void Restart_and_garage_load_through_the_loading_screen(string button, int scene)
    {
        Constants.currentlevel = 3;
        Store.SetInt("skip", 1);
        UIManager.CreateScreen("LevelClearMenu");
        Frames(1);
        Click(button);
        Assert.Equal(scene, Constants.scenetoload);
        Assert.Equal(0, Store.GetInt("skip"));
        Assert.Equal(3, Constants.currentlevel);
        Frames(1);
        // A frame after the click the garage button has removed this screen, while Restart leaves
        // it in place.
        Assert.Equal(button == "MainMenu" ? 0 : 1, Count("LevelClearMenu"));
        Assert.True(RunUntil(() => Scenes.Active.Number == scene));
    }

    [Fact]
    public void Claimoff_hides_the_video_offer_and_videoad_stores_its_name()
    {
        UIManager.CreateScreen("LevelClearMenu");
        Frames(1);
        // The offer is pressed first because Claimoff leaves no Videoad control to find.
        Click("Videoad");
        Assert.Equal("levelclear", Constants.videoadname);
        Click("Claimoff");
        Assert.Null(UiControls.Find("Videoad"));
    }

    [Theory]
    // result, paying, score added, log level, log text
    [InlineData(2, true, 300, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(2, false, 0, LogLevel.Info, "Video completed - Offer a reward to the player")]
    [InlineData(1, true, 0, LogLevel.Warning, "Video was skipped - Do NOT reward the player")]
    [InlineData(0, true, 0, LogLevel.Error, "Video failed to show")]
    [InlineData(0, false, 0, LogLevel.Error, "Video failed to show")]
    public void Video_results_log_and_only_a_finished_paying_video_pays(int result, bool paying, int paid, LogLevel level, string text)
    {
        Store.SetInt("score", 100);
        var menu = UIManager.CreateScreen("LevelClearMenu")!.GetComponent<LevelClearMenu>()!;
        Frames(1);
        var label = menu.score!.Value;
        // Read after the first frame, so a reward paid by the screen itself is not mistaken for
        // video pay.
        var before = Store.GetInt("score");
        Log.ClearRecent();
        if (paying) menu.HandleShowResult(result);
        else menu.HandleShowResult2(result);
        // The second call shows that the handler keeps no paid-once state: a finished paying video
        // adds 600 over the two calls.
        if (paying) menu.HandleShowResult(result);
        else menu.HandleShowResult2(result);
        Assert.Equal(before + 2 * paid, Store.GetInt("score"));
        Assert.Equal(2, Log.Recent.Count(l => l.Level == level && l.Text == text));
        Assert.Equal(label, menu.score!.Value);
    }
}

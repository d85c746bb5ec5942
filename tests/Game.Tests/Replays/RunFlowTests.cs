/*
 * Plays level 1 frame by frame with an autopilot at the wheel and checks what a clear leaves
 * behind: the stored run, medal, payout, ghost and split display. Each test drives to the
 * LevelClearMenu with DriveToClear, restarts, waits in NewScene for the next run, then reads that
 * run's own recorder and ghost. The autopilot, replay session, active scene and store are static
 * state, so the order of steps matters and Dispose switches the first two off.
 */
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.EndScreens;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Records;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Tests.Driving;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Replays;

/// <summary>A level driven to its clear, then again: the best run kept with its medal, the ghost and the splits, restart by key.</summary>
public class RunFlowTests : IDisposable
{
    /// <summary>
    /// Runs after a failed test too: a timeout in Until throws before the matching
    /// Autopilot.Disable is reached, which would leave the autopilot on for the next test.
    /// </summary>
    public void Dispose()
    {
        Autopilot.Disable();
        ReplaySession.Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The limit counts game time in fixed frames, not wall time. The condition is tested before
    /// each frame, so one that already holds costs no frame, and once more after the loop, so it
    /// must bear repeated calls.
    /// </summary>
    static void Until(Func<bool> done, float seconds, string what)
    {
        for (var t = 0f; t < seconds && !done(); t += DrivingFixture.Frame) Engine.Frame(DrivingFixture.Frame);
        Assert.True(done(), what);
    }

    static LevelClearMenu DriveToClear()
    {
        Autopilot.Enable();
        Until(() => SceneObject.Find("LevelClearMenu") != null, 90, "the level was cleared");
        Autopilot.Disable();
        Engine.Frame(DrivingFixture.Frame);
        return SceneObject.Find("LevelClearMenu")!.GetComponent<LevelClearMenu>()!;
    }

    static void Tap(Key k)
    {
        InputState.BeginFrame();
        InputState.TapKey(k);
        Engine.Frame(DrivingFixture.Frame);
        InputState.BeginFrame();
    }

    /// <summary>
    /// The caller must take the old scene before it triggers the restart. A changed scene alone is
    /// not enough: the GameManager must belong to the active scene, or values of the run being left
    /// could be read.
    /// </summary>
    static void NewScene(Scene before) => Until(() => Scenes.Active != before && GameManager.Instance is { } g && g.Owner.Scene == Scenes.Active
                                                     && RunRecorder.Current != null, 60, "the level started again");

    [Fact]
    public void A_clear_keeps_the_best_run_and_pays_its_medal_then_the_ghost_and_splits_race_it_and_R_restarts()
    {
        DrivingFixture.LoadLevel(1);
        // Read before the clear, because the payout is checked as a difference: this balance plus
        // the level reward plus the medal's money.
        var money = SaveKeys.Score.Get();
        var clear = DriveToClear();
        var outcome = clear.Outcome!;
        var targets = LevelCatalog().Targets!;
        Assert.True(outcome.NewBest);
        Assert.True(outcome.Clean);
        Assert.Equal("New best!", clear.NewBest!.Value);
        var kept = Store.GetRun(1, 0)!;
        Assert.Equal(outcome.Seconds, kept.Seconds);
        var medal = Medals.For(targets, kept.Seconds);
        Assert.NotEqual(Medal.None, medal);
        Assert.Equal(medal, outcome.Medal);
        Assert.Equal((int)medal, SaveKeys.Medalpaid[1].Get());
        Assert.Equal(money + Constants.reward + outcome.Money, SaveKeys.Score.Get());
        Assert.Equal(Medals.Time(kept.Seconds), clear.Time!.Value);

        // Again: the ghost is the kept run; a slower start is behind it at the first split.
        var before = Scenes.Active;
        Assert.True(UiControls.Click("LevelClearMenu/Restart").Ok);
        NewScene(before);
        var ghost = RunGhost.Instance!;
        Assert.NotNull(ghost.Shell);
        Assert.Null(ghost.Shell!.GetComponent<Trailbreaker.Platform.Physics.Rigidbody>());
        var recorder = RunRecorder.Current!;
        Autopilot.Enable();
        // The clock has to be running before the autopilot lets go, so that the idle stretch
        // counts as lost time and the split delta comes out above 0.
        Until(() => recorder.Seconds > 1.5, 10, "the clock runs");
        Autopilot.Disable();
        DrivingFixture.Run(1.2f);
        Autopilot.Enable();
        var hud = SceneObject.Find("DrivingScreen")!.GetComponent<RunClockHud>()!;
        Until(() => recorder.SplitsPassed > 0, 30, "the first split was passed");
        Engine.Frame(DrivingFixture.Frame);
        Assert.True(recorder.LastSplitDelta > 0, $"behind by {recorder.LastSplitDelta}");
        Assert.False(hud.ShownAhead);
        Assert.StartsWith("+", hud.SplitValue!.Value);
        var ghostAt = ghost.Shell.Transform.Position;
        Assert.True(System.Numerics.Vector3.Distance(ghostAt, ghost.Record!.PoseAt(ghost.Record.StartStep).Position) > 5, "the ghost set off with the clock");

        // R: the level from its start, the clock at 0 and the ghost back at the start with it.
        Autopilot.Disable();
        // Taken again, since the first restart already replaced the scene held here; with the old
        // value NewScene would return at once, before R had any effect.
        before = Scenes.Active;
        Tap(Key.R);
        NewScene(before);
        Engine.Frame(DrivingFixture.Frame);
        Assert.Equal(0, RunRecorder.Current!.Seconds);
        Assert.False(RunRecorder.Current.Started);
        var again = RunGhost.Instance!;
        Assert.True(System.Numerics.Vector3.Distance(again.Shell!.Transform.Position, again.Record!.PoseAt(again.Record.StartStep).Position) < 0.01f);
        Assert.Equal("0", SceneObject.Find("DrivingScreen")!.GetComponent<RunClockHud>()!.Whole!.Value);
    }

    [Fact]
    public void A_slower_clear_keeps_the_best_and_a_run_that_failed_once_is_no_record()
    {
        DrivingFixture.LoadLevel(1);
        DriveToClear();
        // Kept as a reference for Assert.Same below, which fails even if an equal run has replaced
        // this one.
        var best = Store.GetRun(1, 0)!;
        // A second run that touched a hurdle and went on (Continue) clears, but its time does not count.
        var before = Scenes.Active;
        Assert.True(UiControls.Click("LevelClearMenu/Restart").Ok);
        NewScene(before);
        var recorder = RunRecorder.Current!;
        // Calls the recorder's non-public trigger handler directly with an object tagged "hurdle",
        // so no real collision has to be steered. The name is looked up as a string: renaming the
        // method breaks this test at run time, not at build.
        recorder.GetType().GetMethod("OnTriggerEntry", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(recorder, [new SceneObject("Rock") { Tag = "hurdle" }]);
        var clear = DriveToClear();
        Assert.False(clear.Outcome!.Clean);
        Assert.False(clear.Outcome.NewBest);
        Assert.Equal(Medal.None, clear.Outcome.Medal);
        Assert.Same(best, Store.GetRun(1, 0));
        Assert.Contains("failed once", clear.NewBest!.Value);
    }

    /// <summary>
    /// Inside this class the method's name hides the catalogue class, hence the full name. Index 1
    /// matches the level the tests load.
    /// </summary>
    static Trailbreaker.Game.Levels.LevelDef LevelCatalog() => Trailbreaker.Game.Levels.LevelCatalog.Levels[1];
}

using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Levels;
using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Levels;

/// <summary>
/// A level file that is missing or broken: its button is greyed as unavailable with the reason in the log, and the
/// levels after it stay reachable, on a fresh store as after any clear.
/// </summary>
public sealed class LevelAvailabilityTests : GameFixture
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "trailbreaker-levels-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // The next run reads the shipped files again.
        LevelCatalog.Register();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The shipped level files, less the broken and missing ones, as the level folder.</summary>
    void LevelsWithout(int broken, int missing)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json"))
            File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        if (broken > 0) File.WriteAllText(Path.Combine(folder, $"level{broken:00}.json"), "{ \"number\": " + broken + ", ");
        if (missing > 0) File.Delete(Path.Combine(folder, $"level{missing:00}.json"));
        LevelCatalog.Register(folder);
    }

    /// <summary>The level's button can be pressed (once scrolled into view: the strip shows five at a time).</summary>
    static bool Clickable(string name) => UiControls.Find(name)?.GetComponent<Button>() is { Interactable: true };

    static string OpenLevels()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Click("Play");
        Frames(2);
        var garageLevel = CarSelection.instance!.levelstext!.Value;
        Click("Next");
        Frames(1);
        return garageLevel;
    }

    [Theory]
    // A broken or a missing file, the stored progress, the levels that open, the garage's level.
    [InlineData(2, 0, 0, "1", "Level1")]
    [InlineData(0, 2, 0, "1", "Level1")]
    [InlineData(0, 2, 1, "1,3", "Level3")]
    [InlineData(1, 0, 0, "2", "Level2")]
    [InlineData(2, 3, 1, "1,4", "Level4")]
    [InlineData(0, 15, 14, "1,2,3,4,5,6,7,8,9,10,11,12,13,14", "Level14")]
    public void A_level_that_cannot_load_is_greyed_and_the_next_stays_reachable(int broken, int missing, int stored, string open, string garageLevel)
    {
        LevelsWithout(broken, missing);
        if (stored > 0) Store.SetInt("unlocklevels", stored);
        Log.ClearRecent();
        Assert.Equal(garageLevel, OpenLevels());
        var opened = Enumerable.Range(1, 15).Where(n => Clickable("SelectLevel_" + n)).ToList();
        Assert.Equal(open, string.Join(",", opened));
        foreach (var n in new[] { broken, missing }.Where(n => n > 0))
        {
            Assert.False(Clickable("SelectLevel_" + n));
            Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Level {n} cannot be played"));
        }
        Assert.Equal(stored, Store.GetInt("unlocklevels"));
    }

    [Fact]
    public void Clearing_the_level_before_a_broken_one_opens_the_one_after_it()
    {
        LevelsWithout(broken: 2, missing: 0);
        Constants.currentlevel = 1;
        UIManager.CreateScreen("LevelClearMenu");
        Frames(2);
        Assert.Equal(1, Store.GetInt("unlocklevels"));
        // Next level skips the level that cannot load.
        Click("LevelClearMenu/Next");
        Assert.Equal(3, Constants.currentlevel);
        Assert.Equal(2, Constants.scenetoload);

        Constants.currentlevel = 3;
        UIManager.CreateScreen("LevelClearMenu");
        Frames(2);
        Assert.Equal(3, Store.GetInt("unlocklevels"));
    }
}

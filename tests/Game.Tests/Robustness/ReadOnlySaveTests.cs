using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.Tests;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Robustness;

/// <summary>
/// A save in a data folder the game cannot write (read-only, another user's): the player sees their progress and
/// a strip saying it will not be saved and why, nothing is written over the save, and once the folder can be
/// written again everything done meanwhile is saved and the strip goes.
/// </summary>
public sealed class ReadOnlySaveTests : GameFixture
{
    readonly ReadOnlyFolder folder = new();

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    string SaveFile => Path.Combine(folder.Path, "progress.db");

    static bool NoticeShown(out string text)
    {
        var strip = UiControls.Find("SaveNotice");
        text = strip?.FindChild("Message")?.GetComponent<Text>()?.Value ?? "";
        return strip is { ActiveInHierarchy: true };
    }

    static void OpenGarage()
    {
        Scenes.LoadNow(1);
        Assert.True(RunUntil(() => UiControls.Find("Play") != null, 5), "no main menu");
        Frames(2);
    }

    [Fact]
    public void The_save_is_shown_with_a_notice_never_written_over_and_saved_once_the_folder_can_be_written()
    {
        using (var s = SqliteStore.Open(folder.Path))
        {
            s.SetInt("score", 191500);
            s.SetInt("gems", 42);
            s.SetInt("checkvolume", 1);
            s.SetInt("privacy", 1);
        }
        var bytes = File.ReadAllBytes(SaveFile);
        folder.MakeReadOnly();
        Store.Use(SqliteStore.Open(folder.Path));
        Store.Current.RetryDelay = TimeSpan.Zero;

        OpenGarage();
        Assert.True(NoticeShown(out var menuText), "no notice on the main menu");
        Assert.Contains("Progress will not be saved", menuText);
        Assert.Contains(Store.NotSavedReason!, menuText);
        Click("Play");
        Frames(2);
        var garage = CarSelection.instance!;
        Assert.Equal("191500", garage.score!.Value);
        Assert.Equal("42", garage.gemstext!.Value);
        Assert.True(NoticeShown(out _), "no notice in the garage");
        // The player goes on playing: earned money stays in the run, and the save on disk is as it was.
        Progress.AddMoney(300);
        Frames(5);
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile));

        folder.MakeWritable();
        Assert.True(RunUntil(() => !NoticeShown(out _), 2), "the notice stays after saving works again");
        Store.ResetToMemory();
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(191800, again.GetInt("score"));
        Assert.Equal(42, again.GetInt("gems"));
        Assert.Equal(1, again.GetInt("checkvolume"));
    }

    [Fact]
    public void A_folder_with_no_save_shows_the_notice_and_the_first_run_is_saved_once_it_can_be()
    {
        folder.MakeReadOnly();
        Store.Use(SqliteStore.Open(folder.Path));
        Store.Current.RetryDelay = TimeSpan.Zero;
        OpenGarage();
        Click("Play");
        Frames(2);
        Assert.Equal("5000", CarSelection.instance!.score!.Value);
        Assert.True(NoticeShown(out _));
        folder.MakeWritable();
        Assert.True(RunUntil(() => !NoticeShown(out _), 2));
        Store.ResetToMemory();
        using var again = SqliteStore.Open(folder.Path);
        Assert.Equal(5000, again.GetInt("score"));
    }
}

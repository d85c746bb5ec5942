using Trailbreaker.Game.Boot;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Garage;
using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Hosting;
using Trailbreaker.Platform.Storage;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Game.Tests.Menus;

/// <summary>
/// The main menu's music switch and the garage's music slider share the saved "music": whatever order the
/// player uses them in, and across a restart of the game, the music plays as the control in front of them says.
/// </summary>
public class MusicControlsTests : GameFixture
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tb-music-" + Guid.NewGuid().ToString("N"));

    public MusicControlsTests()
    {
        AudioListener.Reset();
        Directory.CreateDirectory(dir);
        Store.Use(SqliteStore.Open(dir));
    }

    public override void Dispose()
    {
        AudioListener.Reset();
        base.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The game ends and starts again on the same save file.</summary>
    void Restart()
    {
        Store.Flush();
        GameSession.Reset();
        Store.Use(SqliteStore.Open(dir));
        GameContent.Register(new GameOptions());
        Constants.ResetRun();
    }

    /// <summary>What the player hears of the music: the loudest music source playing in the scene.</summary>
    static float Heard() =>
        Engine.FindComponents<AudioSource>().Where(a => a.Loop && a.IsPlaying && a.Clip != null && !a.FollowsTimeScale)
            .Select(a => a.Volume).DefaultIfEmpty(0).Max();

    static int MusicPlayers() => Engine.FindComponents<AudioSource>().Count(a => a.Loop && a.IsStarted && a.Clip != null && !a.FollowsTimeScale);

    static string MenuCaption => SceneObject.Find("Music")!.FindChild("Label")!.GetComponent<Text>()!.Value;

    static void MainMenu()
    {
        Scenes.LoadNow(1);
        Frames(2);
        Assert.NotNull(SceneObject.Find("MainMenu"));
    }

    static void ToGarage()
    {
        Click("Play");
        Frames(2);
    }

    static void ToMenu()
    {
        Click("Back");
        Frames(2);
    }

    static float GarageSlider => CarSelection.instance!.musicslider!.Value;

    [Fact]
    public void The_menu_switch_and_the_garage_slider_agree_in_either_order_and_across_restarts()
    {
        MainMenu();
        ToGarage(); // the first run: music at 0.5
        Assert.Equal(0.5f, Heard());
        Assert.Equal(1, MusicPlayers());
        ToMenu();
        Assert.Equal(("Music on", 0.5f), (MenuCaption, Heard()));

        // Off in the menu: silent there, in the garage (slider at 0) and in a level.
        Click("Music");
        Assert.Equal(("Music off", 0f), (MenuCaption, Heard()));
        ToGarage();
        Assert.Equal((0f, 0f), (GarageSlider, Heard()));
        ToMenu();
        Assert.Equal("Music off", MenuCaption);

        // On again in the menu: back at the garage's volume, in the garage and after a restart.
        Click("Music");
        Assert.Equal(("Music on", 0.5f), (MenuCaption, Heard()));
        ToGarage();
        Assert.Equal((0.5f, 0.5f), (GarageSlider, Heard()));
        Restart();
        MainMenu();
        Assert.Equal(("Music on", 0.5f), (MenuCaption, Heard()));
        ToGarage();
        Assert.Equal((0.5f, 0.5f), (GarageSlider, Heard()));

        // The slider first: a new volume is what the menu switches on to; 0 reads as off there.
        Assert.True(UiControls.Slide("Music", 0.3f).Ok);
        Assert.Equal(0.3f, Heard(), 4);
        ToMenu();
        Assert.Equal("Music on", MenuCaption);
        Assert.Equal(0.3f, Heard(), 4);
        Click("Music");
        Click("Music");
        Assert.Equal(0.3f, Heard(), 4);
        ToGarage();
        Assert.True(UiControls.Slide("Music", 0f).Ok);
        ToMenu();
        Assert.Equal(("Music off", 0f), (MenuCaption, Heard()));
        Click("Music");
        Assert.Equal(("Music on", 0.3f), (MenuCaption, Heard()));
    }

    [Theory]
    [InlineData(true, 0.4f)]
    [InlineData(false, 0f)]
    public void A_level_plays_its_music_as_the_menu_switch_left_it(bool on, float expected)
    {
        MainMenu();
        ToGarage();
        Assert.True(UiControls.Slide("Music", 0.4f).Ok);
        ToMenu();
        if (!on) Click("Music");
        else
        {
            // Off and on again: the stored entry is now the menu's int switch.
            Click("Music");
            Click("Music");
        }
        Constants.currentlevel = 1;
        Scenes.LoadNow(2);
        Frames(2);
        Assert.Equal(expected, Trailbreaker.Game.Driving.GameManager.Instance!.music!.Volume, 4);
    }
}

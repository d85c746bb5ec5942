using System.Numerics;
using Trailbreaker.Game.Ads;
using Trailbreaker.Game.Audio;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Ui.ScreenKit;

namespace Trailbreaker.Game.Garage;

/// <summary>Scene 1: the garage scene (main menu, garage, level selection).</summary>
public static class GarageScene
{
    public static IEnumerable<object?> Build(Scene scene)
    {
        // A player coming back from a level wants the garage, not the title menu one click before it; the
        // main menu greets the start of the game (and a load of this scene on its own).
        var fromLevel = Scenes.Active.Number == DrivingSceneNumber;
        GarageShowroom.Build();
        yield return 0.5f;
        yield return null;
        SceneParts.ScreenManager().Owner.AddComponent<SceneClock>();
        // The menu music: the main menu finds it by its tag and switches it on and off.
        var music = new SceneObject("MenuMusic") { Tag = "menumusic" };
        music.AddComponent<AudioSource>(a =>
        {
            a.Clip = Synth.MenuMusic();
            a.Loop = true;
            a.Music = true;
            a.PlayOnEnable = true;
        });
        // The splash's manager lives on; this one only stands in when the scene is loaded on its own.
        AdsContent.Manager();
        UIManager.CreateScreen("LevelSelection");
        UIManager.CreateScreen(fromLevel ? GarageScreen.TemplateName : "MainMenu");
        yield return 1f;
    }

    const int DrivingSceneNumber = 2;
}

/// <summary>
/// A loaded scene sets the time scale: a level left frozen (pause, fail, clear) must not leave the menus of
/// the next scene frozen before its garage has started.
/// </summary>
public class SceneClock : Behaviour
{
    protected override void OnCreate() => Clock.Scale = 1;
}

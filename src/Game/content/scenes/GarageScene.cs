using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Audio;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content;

/// <summary>Scene 1: the garage scene (main menu, garage, level selection).</summary>
public static class GarageScene
{
    public static IEnumerable<object?> Build(Scene scene)
    {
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
            a.PlayOnEnable = true;
        });
        // The splash's manager lives on; this one only stands in when the scene is loaded on its own.
        AdsContent.Manager();
        UIManager.CreateScreen("LevelSelection");
        UIManager.CreateScreen("MainMenu");
        yield return 1f;
    }

    /// <summary>The garage screen that the main menu's Play and the level selection's Back create.</summary>
    public static void RegisterTemplates() => Templates.Register("Menus/Garage", BuildGarageScreen);

    static SceneObject BuildGarageScreen()
    {
        var canvas = Canvas("GarageScreen");
        Label(canvas, "Title", "Garage", Top, new Vector2(0, 40), new Vector2(800, 70), UiStyle.TitleSize, bold: true, color: UiStyle.Sand).Shadow = true;
        var placeholder = canvas.AddComponent<GaragePlaceholder>();
        Button(canvas, "Back", "Menu", UiIcon.Home, BottomLeft, new Vector2(32, -32), new Vector2(200, 68), UiStyle.Mud, placeholder.Back);
        Button(canvas, "Next", "Next", UiIcon.ArrowRight, BottomRight, new Vector2(-32, -32), new Vector2(240, 72), UiStyle.Sunset, placeholder.Next,
            click: false);
        return canvas;
    }
}

/// <summary>Until the garage proper exists: Next reveals the level selection as the garage's Next does, Back returns to the menu.</summary>
public class GaragePlaceholder : Behaviour
{
    protected internal override void OnFirstRun() => Clock.Scale = 1;

    public void Next()
    {
        if (SceneObject.FindWithTag("LevelSelection")?.GetComponent<CanvasGroup>() is { } panel)
        {
            panel.Alpha = 1;
            panel.Interactable = true;
            panel.BlocksRaycasts = true;
        }
        UIManager.Instance?.btnsound();
        SceneObject.Destroy(Owner);
    }

    public void Back()
    {
        UIManager.CreateScreen("MainMenu");
        SceneObject.Destroy(Owner);
    }
}

/// <summary>
/// A loaded scene sets the time scale: a level left frozen (pause, fail, clear) must not leave the menus of
/// the next scene frozen before its garage has started.
/// </summary>
public class SceneClock : Behaviour
{
    protected internal override void OnCreate() => Clock.Scale = 1;
}

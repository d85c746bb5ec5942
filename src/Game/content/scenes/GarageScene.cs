using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content;

/// <summary>Scene 1: the garage scene (main menu, garage, level selection).</summary>
public static class GarageScene
{
    public static IEnumerable<object?> Build(Scene scene)
    {
        var sky = SkyMaterial.Day();
        RenderSettings.Apply(sky, 60, 260);
        SceneParts.MainCamera(new Vector3(0, 3, -9), new Vector3(0, 0.8f, 0));
        SceneParts.Sun(sky, new Vector3(50, 30, 0));
        SceneParts.Ground("Yard", 400, new Rgba(0.45f, 0.36f, 0.27f));
        yield return 0.5f;
        yield return null;
        SceneParts.ScreenManager();

        var canvas = Canvas("GarageScreen");
        Label(canvas, "Title", "Garage", Top, new Vector2(0, 40), new Vector2(800, 70), UiStyle.TitleSize, bold: true, color: UiStyle.Sand).Shadow = true;
        var placeholder = canvas.AddComponent<GaragePlaceholder>();
        Button(canvas, "Drive", "Drive", UiIcon.Play, Bottom, new Vector2(0, -60), new Vector2(240, 72), UiStyle.Sunset, placeholder.Drive);
        yield return 1f;
    }
}

/// <summary>Until the garage proper exists: one button that starts the driving scene through the loading screen.</summary>
public class GaragePlaceholder : Behaviour
{
    protected internal override void OnFirstRun() => Clock.Scale = 1;

    public void Drive()
    {
        Constants.scenetoload = 2;
        UIManager.CreateScreen("Loading");
    }
}

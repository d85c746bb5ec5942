/*
 * Sets up the driving scene in steps: sky, camera, sun and ground first, then the screen manager
 * and a small canvas with the level's title and a Garage button. The button calls the placeholder
 * component, which sends the player back through the loading screen.
 */
using System.Numerics;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Rendering;
using Trailbreaker.Platform.UI;
using static Trailbreaker.Game.Content.ScreenKit;

namespace Trailbreaker.Game.Content;

/// <summary>Scene 2: the driving scene.</summary>
public static class DrivingScene
{
    /// <summary>
    /// An iterator, so nothing is built until the caller steps through it, and the canvas appears
    /// only after the first two yields.
    /// </summary>
    public static IEnumerable<object?> Build(Scene scene)
    {
        var sky = SkyMaterial.Sunset();
        RenderSettings.Apply(sky, 40, 220);
        SceneParts.MainCamera(new Vector3(0, 4, -12), new Vector3(0, 1, 0));
        SceneParts.Sun(sky, new Vector3(20, -40, 0));
        SceneParts.Ground("Trail", 400, new Rgba(0.5f, 0.42f, 0.3f));
        yield return 0.5f;
        yield return null;
        SceneParts.ScreenManager();
        var canvas = Canvas("DrivingScreen");
        Label(canvas, "Title", "Level " + Constants.currentlevel, TopLeft, new Vector2(24, 20), new Vector2(400, 50), UiStyle.LabelSize, bold: true,
            TextAlign.Left, UiStyle.Sand);
        var placeholder = canvas.AddComponent<DrivingPlaceholder>();
        Button(canvas, "Garage", "Garage", UiIcon.Home, Bottom, new Vector2(0, -60), new Vector2(240, 72), UiStyle.Forest, placeholder.Garage);
        yield return 1f;
    }
}

/// <summary>Until the driving proper exists: a way back to the garage through the loading screen.</summary>
public class DrivingPlaceholder : Behaviour
{
    protected internal override void OnFirstRun() => Clock.Scale = 1;

    public void Garage()
    {
        // Set before the loading screen is created, so the target, scene 1, is already in place
        // when that screen starts.
        Constants.scenetoload = 1;
        UIManager.CreateScreen("Loading");
    }
}

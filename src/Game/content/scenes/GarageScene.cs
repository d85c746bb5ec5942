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
        GarageShowroom.Build();
        yield return 0.5f;
        yield return null;
        SceneParts.ScreenManager();
        UIManager.CreateScreen(GarageScreen.TemplateName);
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

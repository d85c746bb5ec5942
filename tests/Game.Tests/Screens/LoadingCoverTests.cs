using Trailbreaker.Game.Run;
using Trailbreaker.Game.Ui;
using Trailbreaker.Platform;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering.Ui;

namespace Trailbreaker.Game.Tests.Screens;

public class LoadingCoverTests : GameFixture
{
    // The window skips the 3D scene while a screen covers it all; only the loading screen does, and only while it is up.
    [Fact]
    public void Only_the_loading_screen_hides_the_scene_behind_it()
    {
        Scenes.LoadNow(SceneNumbers.Garage);
        Frames(2);
        Assert.False(UiRenderer.ScreenCovered());
        UIManager.CreateScreen("PauseMenu");
        Frames(1);
        Assert.False(UiRenderer.ScreenCovered());
        Constants.scenetoload = SceneNumbers.Garage;
        UIManager.CreateScreen("Loading");
        Frames(1);
        Assert.True(UiRenderer.ScreenCovered());
        Assert.True(RunUntil(() => SceneObject.Find("Loading") == null, 30));
        Assert.False(UiRenderer.ScreenCovered());
    }
}

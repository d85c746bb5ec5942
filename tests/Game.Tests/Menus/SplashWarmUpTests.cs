using Trailbreaker.Game.Menus;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;

namespace Trailbreaker.Game.Tests.Menus;

/// <summary>The splash's background work waits for the first frame to be on screen.</summary>
public class SplashWarmUpTests : GameFixture
{
    [Fact]
    public void The_sounds_and_the_art_are_started_only_once_the_first_frame_is_drawn()
    {
        Scenes.LoadNow(SceneNumbers.Splash);
        var warmUp = Assert.Single(Engine.FindComponents<BackgroundWarmUp>());
        var startedWhileDrawing = new List<bool>();

        for (var frame = 0; frame < 3; frame++)
            Engine.Frame(Frame, () => startedWhileDrawing.Add(warmUp.Started));

        // Its workers would take the rasteriser's cores while the first frame is drawn and presented; from the
        // second frame on they may run.
        Assert.Equal([false, true, true], startedWhileDrawing);
    }
}

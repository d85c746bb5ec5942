/*
 * Loads the driving scene, pauses it and enters photo mode from the pause screen, then flies the
 * camera with a held key and leaves with Esc. Camera, car and clock are read before and after the
 * flight, so the test can tell real-time camera movement from game time, which must not advance.
 */
using System.Numerics;
using Trailbreaker.Game.Driving;
using Trailbreaker.Game.Run;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Game.Tests.EndScreens;

public class PhotoModeTests : GameFixture
{
    /// <summary>
    /// Counts root objects not yet destroyed, so a screen already closed but still listed does not
    /// count.
    /// </summary>
    static int Count(string screen) =>
        Scenes.Active.AllObjects().Count(o => o.Name == screen && o.Parent == null && !o.IsDestroyed);

    [Fact]
    public void Photo_mode_flies_a_free_camera_over_the_frozen_scene_without_the_hud_and_esc_returns_to_the_pause_screen()
    {
        Constants.currentlevel = 1;
        Constants.currentcar = 0;
        Constants.scenetoload = SceneNumbers.Driving;
        Scenes.LoadNow(2);
        Seconds(1);
        var hud = SceneObject.FindWithTag("hudmenu")!;
        var cam = Camera.Main!.Owner;
        var car = GameManager.Instance!.CurrentCar!;
        Click("Pause");
        Click("PauseMenu/Photo");
        Frames(1);
        Assert.Equal(0, Count("PauseMenu"));
        Assert.False(hud.ActiveSelf);
        Assert.NotNull(PhotoMode.Active);
        // The follow camera must be off, or it would compete with photo mode for the same
        // transform.
        Assert.False(cam.GetComponent<FollowCamera>()!.Enabled);

        var time = Clock.Time;
        var parked = car.Transform.Position;
        var from = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        InputState.SetKey(Key.W, true);
        Seconds(0.5f);
        // Released before measuring; a key left down would go on moving the camera.
        InputState.SetKey(Key.W, false);
        Frames(1);
        var moved = cam.Transform.Position - from;
        // About 3 m along the view in half a second of real time, while the game stands still.
        Assert.InRange(Vector3.Dot(moved, forward), 2f, 4f);
        Assert.Equal(time, Clock.Time);
        Assert.Equal(0, Clock.Scale);
        Assert.Equal(parked, car.Transform.Position);

        Esc();
        Frames(1);
        Assert.Null(PhotoMode.Active);
        Assert.Equal(1, Count("PauseMenu"));
        Assert.Equal(0, Clock.Scale);
        Assert.True(cam.GetComponent<FollowCamera>()!.Enabled);
        Assert.Equal(0, Count("PhotoMode"));
    }
}

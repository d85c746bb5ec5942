using System.Numerics;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;
using Trailbreaker.Platform.Rendering.Ui;
using Trailbreaker.Platform.UI;

namespace Trailbreaker.Platform.Tests.UI;

public class WindowedTests : UiFixture
{
    [WindowFact]
    public void Sample_screen_draws_with_states_and_saves_screenshots()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "UI sample");
        try
        {
            SampleScreen.Build();
            Assert.True(UiControls.Press("Changecam").Ok);
            // Focus the name field and type into it, and hover the Garage button, as a player would.
            Assert.True(UiControls.Click("Drivername").Ok);
            InputState.BeginFrame();
            InputState.TypeText("Dusty");
            Engine.Frame(1f / 60);
            var garage = UiControls.Find("Garage")!.GetComponent<RectLayout>()!.ScreenRect;
            InputState.BeginFrame();
            InputState.SetPointerPosition(garage.Center, inside: true);
            Engine.Frame(1f / 60);
            Assert.Equal(ControlState.Hovered, UiControls.Find("Garage")!.GetComponent<Button>()!.State);

            var big = Shoot(1280, 720, "ui-sample-1280x720.png");
            var play = UiControls.Find("Play")!.GetComponent<RectLayout>()!.ScreenRect;
            var locked = UiControls.Find("Locked")!.GetComponent<RectLayout>()!.ScreenRect;
            // Sample the faces near their right edges, clear of icon and label.
            var playFace = Raylib.GetImageColor(big, (int)(play.Right - 12), (int)(play.Center.Y));
            var lockedFace = Raylib.GetImageColor(big, (int)(locked.Right - 12), (int)(locked.Center.Y));
            Assert.True(playFace.R > 180 && playFace.G > 90 && playFace.B < 100, $"the Play face should be sunset orange, was {playFace.R},{playFace.G},{playFace.B}");
            Assert.True(Math.Abs(lockedFace.R - lockedFace.B) < 16, $"the disabled face should be grey, was {lockedFace.R},{lockedFace.G},{lockedFace.B}");
            Raylib.UnloadImage(big);

            Raylib.SetWindowSize(800, 600);
            var small = Shoot(800, 600, "ui-sample-800x600.png");
            var pause = UiControls.Find("Pause")!.GetComponent<RectLayout>()!.ScreenRect;
            Assert.True(pause.Right <= 800 && pause.Right > 760, $"the pause button should hug the top-right corner, was at {pause}");
            Raylib.UnloadImage(small);
        }
        finally
        {
            UiRenderer.Unload();
            Raylib.CloseWindow();
        }
    }

    static Raylib_cs.Image Shoot(int w, int h, string file)
    {
        Raylib_cs.Image shot = default;
        // A couple of frames so a resize has settled before the picture is taken.
        for (var i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            DrawBackdrop(w, h);
            UiRenderer.Draw(w, h);
            if (i == 2) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        var path = Path.Combine(AppContext.BaseDirectory, file);
        Assert.True(Raylib.ExportImage(shot, path), $"could not write {path}");
        return shot;
    }

    /// <summary>A stand-in for the 3D scene: a sunset sky over dark hills, so translucent panels show.</summary>
    static void DrawBackdrop(int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, 0, w, h * 6 / 10, new Color(0x7F, 0xB3, 0xD5, 255), new Color(0xE8, 0x9A, 0x5A, 255));
        Raylib.DrawRectangleGradientV(0, h * 6 / 10, w, h * 4 / 10, new Color(0x4A, 0x5A, 0x30, 255), new Color(0x2A, 0x22, 0x1A, 255));
        for (var i = 0; i < 7; i++)
            Raylib.DrawCircle(w * i / 6, h * 6 / 10 + 40, w / 7f, new Color(0x3A, 0x4E, 0x2C, 255));
    }
}

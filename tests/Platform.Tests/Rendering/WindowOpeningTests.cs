using System.Runtime.InteropServices;
using Raylib_cs;
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

/// <summary>Runs where the window layer talks to an X display, whose name a test can change for the process.</summary>
public sealed class X11WindowFactAttribute : FactAttribute
{
    public X11WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs an X display: run the tests under xvfb-run";
    }
}

/// <summary>
/// A window that cannot be opened. The drawing library goes on after its window layer fails to start and calls GL
/// through the entry points it kept from the window before, in a library that closing that window unloaded: on a
/// busy machine, where the display now and then refuses a connection, this took the whole test host down.
/// </summary>
public sealed class WindowOpeningTests : IDisposable
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    readonly string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
    readonly int pause = NativeWindow.FirstPauseMs;

    public WindowOpeningTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        NativeWindow.FirstPauseMs = 1;
    }

    public void Dispose()
    {
        SetEnv("DISPLAY", display, 1);
        NativeWindow.FirstPauseMs = pause;
    }

    [X11WindowFact]
    public void A_display_that_does_not_answer_gives_false_and_the_next_window_opens_and_draws()
    {
        // A window first, so that the drawing library holds the entry points of a GL library unloaded at its close.
        Assert.True(NativeWindow.Open(64, 48, "first"), "the first window did not open");
        Raylib.CloseWindow();

        // The window layer reads the process's own environment, not the runtime's copy of it.
        SetEnv("DISPLAY", ":4093", 1);
        Assert.False(NativeWindow.Open(64, 48, "nowhere"));
        Assert.Equal(NativeWindow.Attempts - 1, Log.Recent.Count(l => l.Text.Contains("trying again")));
        Assert.Single(Log.Recent, l => l.Level == LogLevel.Error && l.Text.Contains("could not be opened"));

        SetEnv("DISPLAY", display, 1);
        Assert.True(NativeWindow.Open(64, 48, "again"), "the window did not open once the display answered");
        try
        {
            Raylib_cs.Image shot = default;
            for (var f = 0; f < 2; f++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(200, 40, 30, 255));
                Raylib.DrawRectangle(8, 8, 16, 16, new Color(20, 180, 60, 255));
                if (f == 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            var back = Raylib.GetImageColor(shot, 50, 40);
            var box = Raylib.GetImageColor(shot, 16, 16);
            Raylib.UnloadImage(shot);
            Assert.Equal((200, 40, 30), (back.R, back.G, back.B));
            Assert.Equal((20, 180, 60), (box.R, box.G, box.B));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

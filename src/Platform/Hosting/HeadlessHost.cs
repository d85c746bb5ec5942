using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Input;

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Runs the game without a window: a fixed frame time, both clocks advancing one frame per frame, as fast as
/// the machine can. Scripts here are fast and repeatable.
/// </summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, Func<IScriptControls> controls)
    {
        if (!GameSession.Start(options))
            return GameSession.AlreadyRunningExitCode;
        Shell.Opener = address => Log.Info("(headless) not opening " + address);
        ScriptRunner? script = null;
        try
        {
            if (options.ScriptPath != null)
                script = ScriptRunner.FromFile(options.ScriptPath, controls());
            else if (options.ScriptLines != null)
                script = new ScriptRunner(options.ScriptLines, controls());
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Cannot read the script {options.ScriptPath}: {e.Message}");
            GameSession.Stop();
            return 2;
        }
        var first = true;
        var limitFrames = options.HeadlessSeconds > 0 ? (long)(options.HeadlessSeconds / options.HeadlessFrame) : long.MaxValue;
        for (long frame = 0; frame < limitFrames; frame++)
        {
            if (!Frame(script, options.HeadlessFrame))
                break;
            if (first)
            {
                first = false;
                if (options.Bench == "startup")
                    GameSession.PrintStartupBench(StartupMarks.Now());
            }
        }
        GameSession.Stop();
        return script is { Failed: true } ? 1 : 0;
    }

    /// <summary>
    /// One frame without a window, fed as the window host feeds its own: a new input frame (last frame's press and
    /// release edges cleared, as the window's poll clears them), the script's actions, then the engine's frame.
    /// False, with no engine frame run, once the script has ended or the game asked to quit.
    /// </summary>
    public static bool Frame(ScriptRunner? script, float seconds)
    {
        InputState.BeginFrame();
        script?.Step();
        if (script is { Finished: true } || App.QuitRequested)
            return false;
        Engine.Frame(seconds);
        return true;
    }
}

namespace Trailbreaker.Platform.Hosting;

/// <summary>
/// Runs the game without a window: a fixed frame time, both clocks advancing one frame per frame, as fast as
/// the machine can. Scripts here are fast and repeatable.
/// </summary>
public static class HeadlessHost
{
    public static int Run(HostOptions options, Func<IScriptControls> controls)
    {
        GameSession.Start(options);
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
            script?.Step();
            if (script is { Finished: true } || App.QuitRequested)
                break;
            Engine.Frame(options.HeadlessFrame);
            if (first)
            {
                first = false;
                if (options.Bench == "startup")
                    GameSession.PrintStartupBench(GameSession.SinceProcessStart());
            }
        }
        GameSession.Stop();
        return script is { Failed: true } ? 1 : 0;
    }
}

using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Hosting;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// The application's name, which the game gives: the window's title, the first line of the log and the
    /// display check's message. Its file form (<see cref="App.FileNameOf"/>) names the data folder, the log file
    /// and screenshots.
    /// </summary>
    public string AppName { get; set; } = "Game";

    public bool Headless { get; set; }
    public string? ScriptPath { get; set; }

    /// <summary>A script given in full (the benchmarks build theirs); used when no script file is named.</summary>
    public IReadOnlyList<string>? ScriptLines { get; set; }
    string? dataDir;

    /// <summary>Where the saved progress and the log go; unless given, the user's data folder for <see cref="AppName"/>.</summary>
    public string DataDir
    {
        get => dataDir ?? App.DefaultDataDir(AppName);
        set => dataDir = value;
    }
    public string? Bench { get; set; }
    public int? Seed { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>Four-sample antialiasing in the window.</summary>
    public bool Msaa { get; set; } = true;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>--profile fast|full: the render profile to use whatever the renderer is.</summary>
    public Rendering.RenderProfile? Profile { get; set; }

    /// <summary>--render-scale: the 3D scene's fraction of the window for this run (0: the profile's or the stored one).</summary>
    public float RenderScale { get; set; }

    /// <summary>--detail: the detail level for this run.</summary>
    public Rendering.DetailLevel Detail { get; set; }

    /// <summary>--lighting: true for lighting at the vertices, false for at every pixel, null for the profile's.</summary>
    public bool? VertexLighting { get; set; }

    /// <summary>--shadows: the sun's shadows on or off for this run, null for the profile's.</summary>
    public bool? Shadows { get; set; }

    /// <summary>The size came from the command line: it wins over the stored window size.</summary>
    public bool SizeGiven { get; set; }

    /// <summary>Frame length of the headless host, in seconds: game and real clocks both advance this much a frame.</summary>
    public float HeadlessFrame { get; set; } = 1 / 60f;

    /// <summary>Headless runs without a script stop after this many seconds (0: run until quit).</summary>
    public float HeadlessSeconds { get; set; }

    /// <summary>Registers the game's scenes and templates and anything else it needs; runs after the engine is reset.</summary>
    public Action Boot { get; set; } = () => { };

    /// <summary>Draws the window's icon at a square size in pixels; null leaves the system's default icon.</summary>
    public Func<int, Rendering.Texture>? Icon { get; set; }

    /// <summary>The sizes of <see cref="Icon"/> handed to the desktop, which picks the one each place shows.</summary>
    public IReadOnlyList<int> IconSizes { get; set; } = [32, 64];

    /// <summary>The first scene to load.</summary>
    public int FirstScene { get; set; }
}

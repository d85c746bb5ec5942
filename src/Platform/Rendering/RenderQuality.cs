using Trailbreaker.Platform.Core;

namespace Trailbreaker.Platform.Rendering;

/// <summary>The two sets of drawing defaults: cheap for a software rasteriser, the full look for a graphics card.</summary>
public enum RenderProfile { Fast, Full }

/// <summary>Edge smoothing as the player chose it; Auto leaves it to the profile.</summary>
public enum Antialiasing { Auto, Off, Msaa4 }

/// <summary>How far out the full-detail meshes reach; Auto leaves it to the profile.</summary>
public enum DetailLevel { Auto, Low, Medium, High }

/// <summary>
/// How the scene is drawn: the profile picked from the renderer's name when the window opens, and the choices
/// of the player (settings screen) and the command line on top of it. The resolved values are what the window
/// host and the renderer use; headless nothing draws and the values are only kept.
/// </summary>
public static class RenderQuality
{
    /// <summary>
    /// Render scale of the fast profile. Side by side in one drive, a scene at 3/4 or 1/2 size gained nothing
    /// measurable on llvmpipe once MSAA was off (its fill is not what the frame waits for), and costs sharpness;
    /// the player can still choose a smaller scale.
    /// </summary>
    public const float FastScale = 1f;

    /// <summary>
    /// A software rasteriser sets up and bins triangles on the drawing thread and shades them on its own threads
    /// only once the work is handed over, at a flush or at the end of the frame. Handing it over every this many
    /// opaque triangles lets the two run at once instead of one after the other. Side by side in one drive on
    /// levels 11 and 15, 6k, 12k and 24k triangles all gained ×1.3 to ×1.4 over no flush; flushing every 4 draws
    /// gained nothing, the overhead of each hand-over eating the overlap.
    /// </summary>
    public const int FastFlushTriangles = 12000;

    public static RenderProfile Profile { get; private set; } = RenderProfile.Full;
    public static string ProfileReason { get; private set; } = "no window yet";
    public static string Renderer { get; private set; } = "";

    public static Antialiasing AntialiasingChoice { get; set; }

    /// <summary>The command line's --profile: used instead of the one the renderer's name points to.</summary>
    public static RenderProfile? ForcedProfile { get; set; }

    /// <summary>The command line's --no-msaa: wins over the stored choice for this run.</summary>
    public static bool NoMsaaForced { get; set; }

    /// <summary>0 for the profile's scale; otherwise the chosen fraction of the window (0.5 to 1).</summary>
    public static float RenderScaleChoice { get; set; }

    public static DetailLevel DetailChoice { get; set; }

    public static bool Msaa =>
        !NoMsaaForced && AntialiasingChoice switch
        {
            Antialiasing.Off => false,
            Antialiasing.Msaa4 => true,
            _ => Profile == RenderProfile.Full,
        };

    /// <summary>
    /// The fraction of the window the 3D scene is drawn at. A scaled scene goes through an offscreen target
    /// that has no multisampling, so with MSAA on the scene is drawn at full size.
    /// </summary>
    public static float RenderScale =>
        Msaa ? 1f
        : RenderScaleChoice > 0 ? Math.Clamp(RenderScaleChoice, 0.5f, 1f)
        : Profile == RenderProfile.Fast ? FastScale : 1f;

    public static DetailLevel Detail =>
        DetailChoice != DetailLevel.Auto ? DetailChoice
        : Profile == RenderProfile.Fast ? DetailLevel.Medium : DetailLevel.High;

    /// <summary>Opaque triangles between hand-overs to the rasteriser's threads; 0 for none (a graphics card).</summary>
    public static int FlushTriangles => FlushOverride ?? (Profile == RenderProfile.Fast ? FastFlushTriangles : 0);

    /// <summary>Lighting worked out at the vertices (the fast profile) instead of at every pixel.</summary>
    public static bool VertexLighting => VertexLightingOverride ?? Profile == RenderProfile.Fast;

    /// <summary>The sun's shadows from a depth image (the full profile); the fast profile has contact shadows only.</summary>
    public static bool Shadows => ShadowsOverride ?? Profile == RenderProfile.Full;

    /// <summary>The command line's --shadows: wins over the profile.</summary>
    public static bool? ShadowsOverride { get; set; }

    /// <summary>The command line's --lighting (and the comparing benchmark): wins over the profile.</summary>
    public static bool? VertexLightingOverride { get; set; }

    /// <summary>The comparing benchmark's switches: a flush interval in triangles (0 never), and coarse meshes never used.</summary>
    public static int? FlushOverride { get; set; }
    public static bool CoarseOff { get; set; }

    /// <summary>
    /// Distance at which a mesh with a coarse version switches to it, as a multiple of its own switch distance:
    /// low detail switches at half the distance, high detail only at twice it.
    /// </summary>
    public static float LodDistanceFactor => Detail switch
    {
        DetailLevel.Low => 0.5f,
        DetailLevel.High => 2f,
        _ => 1f,
    };

    static readonly string[] softwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "basic render"];

    /// <summary>The profile for a GL renderer string, and why.</summary>
    public static (RenderProfile Profile, string Reason) Classify(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer))
            return (RenderProfile.Full, "the renderer did not name itself");
        foreach (var name in softwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return (RenderProfile.Fast, $"\"{renderer}\" is a software rasteriser");
        return (RenderProfile.Full, $"\"{renderer}\" is a graphics card");
    }

    /// <summary>Sets the profile from the renderer's name and logs the choice.</summary>
    public static void Pick(string? renderer)
    {
        (Profile, ProfileReason) = Classify(renderer);
        if (ForcedProfile is { } forced && forced != Profile)
            (Profile, ProfileReason) = (forced, $"asked for on the command line; {ProfileReason}");
        Renderer = renderer ?? "";
        Log.Info($"Render profile {Describe()}");
    }

    /// <summary>One line for the log and the benchmarks: profile, why, and what it resolved to.</summary>
    public static string Describe() =>
        $"{Profile.ToString().ToLowerInvariant()} ({ProfileReason}): MSAA {(Msaa ? "4x" : "off")}, scene at {RenderScale * 100:0} % of the window, " +
        $"{Detail.ToString().ToLowerInvariant()} detail, lighting per {(VertexLighting ? "vertex" : "pixel")}, {(Shadows && !VertexLighting ? "sun shadows" : "contact shadows")}" + (FlushTriangles > 0 ? $", flush every {FlushTriangles / 1000}k triangles" : "");

    /// <summary>Back to the state before any window: the full profile and no choices.</summary>
    public static void Reset()
    {
        Profile = RenderProfile.Full;
        ProfileReason = "no window yet";
        Renderer = "";
        AntialiasingChoice = Antialiasing.Auto;
        NoMsaaForced = false;
        ForcedProfile = null;
        FlushOverride = null;
        VertexLightingOverride = null;
        ShadowsOverride = null;
        CoarseOff = false;
        RenderScaleChoice = 0;
        DetailChoice = DetailLevel.Auto;
    }
}

using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class RenderQualityTests : IDisposable
{
    public void Dispose() => RenderQuality.Reset();

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", RenderProfile.Fast)]
    [InlineData("softpipe", RenderProfile.Fast)]
    [InlineData("Software Rasterizer", RenderProfile.Fast)]
    [InlineData("GDI Generic", RenderProfile.Fast)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", RenderProfile.Full)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", RenderProfile.Full)]
    [InlineData("", RenderProfile.Full)]
    [InlineData(null, RenderProfile.Full)]
    public void The_renderer_name_picks_the_profile(string? renderer, RenderProfile expected)
    {
        var (profile, reason) = RenderQuality.Classify(renderer);
        Assert.Equal(expected, profile);
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    // What the profile gives and how the player's choices and the command line change it. A scaled scene goes
    // through a target without multisampling, so MSAA keeps the scene at full size.
    [Theory]
    [InlineData("llvmpipe", Antialiasing.Auto, false, 0f, false, RenderQuality.FastScale, DetailLevel.Medium)]
    [InlineData("GeForce", Antialiasing.Auto, false, 0f, true, 1f, DetailLevel.High)]
    [InlineData("GeForce", Antialiasing.Auto, true, 0f, false, 1f, DetailLevel.High)]
    [InlineData("GeForce", Antialiasing.Off, false, 0.5f, false, 0.5f, DetailLevel.High)]
    [InlineData("llvmpipe", Antialiasing.Msaa4, false, 0.5f, true, 1f, DetailLevel.Medium)]
    [InlineData("llvmpipe", Antialiasing.Msaa4, true, 0.6f, false, 0.6f, DetailLevel.Medium)]
    [InlineData("llvmpipe", Antialiasing.Off, false, 0.2f, false, 0.5f, DetailLevel.Medium)]
    public void Choices_override_the_profile(string renderer, Antialiasing aa, bool noMsaa, float scale,
        bool msaa, float renderScale, DetailLevel detail)
    {
        RenderQuality.AntialiasingChoice = aa;
        RenderQuality.NoMsaaForced = noMsaa;
        RenderQuality.RenderScaleChoice = scale;
        RenderQuality.Pick(renderer);
        Assert.Equal(msaa, RenderQuality.Msaa);
        Assert.Equal(renderScale, RenderQuality.RenderScale, 3);
        Assert.Equal(detail, RenderQuality.Detail);
        Assert.Contains(RenderQuality.Profile.ToString().ToLowerInvariant(), RenderQuality.Describe());
    }

    [Fact]
    public void A_forced_profile_wins_over_the_renderer_and_says_so()
    {
        RenderQuality.ForcedProfile = RenderProfile.Full;
        RenderQuality.Pick("llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal(RenderProfile.Full, RenderQuality.Profile);
        Assert.True(RenderQuality.Msaa);
        Assert.Contains("command line", RenderQuality.ProfileReason);
    }

    // A software rasteriser gets the light worked out at the vertices and its work handed over in parts; a
    // graphics card neither. The command line's --lighting wins either way, and the log line says what was used.
    [Theory]
    [InlineData("llvmpipe", null, true, RenderQuality.FastFlushTriangles)]
    [InlineData("llvmpipe", false, false, RenderQuality.FastFlushTriangles)]
    [InlineData("GeForce", null, false, 0)]
    [InlineData("GeForce", true, true, 0)]
    public void The_profile_picks_the_light_model_and_the_hand_over(string renderer, bool? forced, bool vertexLit, int flush)
    {
        RenderQuality.VertexLightingOverride = forced;
        RenderQuality.Pick(renderer);
        Assert.Equal(vertexLit, RenderQuality.VertexLighting);
        Assert.Equal(flush, RenderQuality.FlushTriangles);
        Assert.Contains(vertexLit ? "lighting per vertex" : "lighting per pixel", RenderQuality.Describe());
    }
}

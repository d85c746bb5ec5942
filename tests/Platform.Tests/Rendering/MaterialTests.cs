/*
 * Checks colour parsing, the sharing of materials between renderers, and the pixel and version
 * rules of textures. The colour tests call Rgba directly, while the material test builds renderers
 * after an Engine.Reset. Log is static, so the test that looks for a warning clears the recent
 * entries before causing it.
 */
using Trailbreaker.Platform.Core;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// A short form doubles each digit: #F0A becomes FF 00 AA, so blue is 170. Eight digits end
    /// with alpha, the other hex forms are opaque, and names match in either case.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#5b4636", 0x5B, 0x46, 0x36, 255)]
    [InlineData("#F0A", 255, 0, 170, 255)]
    [InlineData("#1E1E1ECC", 0x1E, 0x1E, 0x1E, 0xCC)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("clear", 0, 0, 0, 0)]
    [InlineData("cyan", 0, 255, 255, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(Rgba.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Hex needs its leading # and a supported digit count: five and seven digits fail. Unknown
    /// names, empty text and null return false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("#")]
    [InlineData("12345")]
    [InlineData("FF0000")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#FF00000")]
    [InlineData("orange")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_forms_fail(string? text)
    {
        Assert.False(Rgba.TryParseHtml(text, out _));
    }

    [Fact]
    public void FromHex_of_a_bad_value_warns_and_stands_out()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        Assert.Equal(Rgba.Magenta, Rgba.FromHex("#12"));
        Assert.Contains(Log.Recent, l => l.Level == LogLevel.Warning && l.Text.Contains("#12"));
        // A valid opaque colour survives the trip back to text, in capitals and without alpha
        // digits.
        Assert.Equal("#E8833A", Rgba.FromHex("#E8833A").ToHex());
    }

    [Fact]
    public void A_shared_material_changed_in_place_shows_on_every_renderer_and_a_clone_does_not()
    {
        Engine.Reset();
        var paint = new Material("Body", Rgba.FromHex("#2F5D3A"));
        var box = MeshBuilder.Box(System.Numerics.Vector3.One);
        // ToList creates the three renderers once. A lazy query would create new ones at each pass
        // of the assertions below.
        var doors = Enumerable.Range(0, 3).Select(i => MeshRenderer.Create($"Panel{i}", box, paint)).ToList();
        var own = MeshRenderer.Create("Bumper", box, paint.Clone());
        paint.MainColor = Rgba.FromHex("#C8453A");
        Assert.All(doors, r => Assert.Equal(Rgba.FromHex("#C8453A"), r.Material!.MainColor));
        Assert.All(doors, r => Assert.Same(paint, r.Materials[0]));
        // The clone was taken before the colour change, so it must keep the first colour.
        Assert.Equal(Rgba.FromHex("#2F5D3A"), own.Material!.MainColor);
    }

    [Fact]
    public void Textures_count_versions_and_refuse_wrong_pixel_counts()
    {
        Log.ToConsole = false;
        var t = Texture.Solid(Rgba.Red, 2);
        var v = t.Version;
        // Size 2 means four pixels, so three are refused, and the version must stay put because
        // nothing changed.
        Assert.False(t.SetPixels(new Rgba[3]));
        Assert.Equal(v, t.Version);
        Assert.True(t.SetPixels([Rgba.Blue, Rgba.Blue, Rgba.Green, Rgba.Green]));
        Assert.NotEqual(v, t.Version);
        // Pixels run row by row: (0, 1) is index 1 × 2 + 0 = 2, the first green one.
        Assert.Equal(Rgba.Green, t.GetPixel(0, 1));
        var checker = Texture.Checker(Rgba.Black, Rgba.White, 2, 4);
        Assert.Equal(Rgba.Black, checker.GetPixel(0, 0));
        // Two pixels along one axis changes the colour; two along both changes it back.
        Assert.Equal(Rgba.White, checker.GetPixel(2, 0));
        Assert.Equal(Rgba.Black, checker.GetPixel(2, 2));
        var a = Texture.Noise(Rgba.Black, Rgba.White, 32, 4, seed: 7);
        var b = Texture.Noise(Rgba.Black, Rgba.White, 32, 4, seed: 7);
        Assert.Equal(a.Pixels, b.Pixels);
        // Equal seeds would also match on a flat picture, so this asks for more than ten distinct
        // byte values.
        Assert.True(a.Pixels.Distinct().Count() > 10);
    }
}

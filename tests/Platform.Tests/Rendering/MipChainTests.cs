using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

/// <summary>The smaller copies a smooth texture goes to the GPU with, made on our side.</summary>
public class MipChainTests
{
    /// <summary>An image whose every texel is one grey value (alpha 255), row by row.</summary>
    static byte[] Grey(params byte[] values)
    {
        var rgba = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
        {
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = values[i];
            rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    [Theory]
    // 4 × 2: two 2 × 2 blocks, then their mean.
    [InlineData(4, 2, new byte[] { 0, 40, 100, 100, 80, 120, 100, 100 }, 3, new byte[] { 60, 100, 80 })]
    // 2 × 2 of 1, 2, 3, 4: the mean 2.5 rounds up.
    [InlineData(2, 2, new byte[] { 1, 2, 3, 4 }, 2, new byte[] { 3 })]
    // 3 × 1: one level of 1 × 1 from the first two texels; the odd third one is dropped, as halving drops it.
    [InlineData(3, 1, new byte[] { 10, 30, 200 }, 2, new byte[] { 20 })]
    // 1 × 4: the column halves to 1 × 2, then 1 × 1.
    [InlineData(1, 4, new byte[] { 0, 100, 200, 250 }, 3, new byte[] { 50, 225, 138 })]
    // Already 1 × 1: nothing smaller.
    [InlineData(1, 1, new byte[] { 77 }, 1, new byte[0])]
    public void Each_level_is_the_rounded_mean_of_the_texels_above_it(int width, int height, byte[] image, int levels, byte[] smaller)
    {
        var chain = GpuCache.MipChain(Grey(image), width, height, out var count);
        Assert.Equal(levels, count);
        Assert.Equal((image.Length + smaller.Length) * 4, chain.Length);
        // The image itself comes first, unchanged.
        Assert.Equal(Grey(image), chain[..(image.Length * 4)]);
        Assert.Equal(Grey(smaller), chain[(image.Length * 4)..]);
    }

    [Fact]
    public void Every_channel_is_averaged_on_its_own_and_a_256_texel_image_has_nine_levels()
    {
        var rgba = new byte[256 * 256 * 4];
        for (var i = 0; i < 256 * 256; i++)
        {
            // Red runs along x, green along y, blue is constant, alpha alternates 0 and 255 texel by texel.
            rgba[i * 4] = (byte)(i % 256);
            rgba[i * 4 + 1] = (byte)(i / 256);
            rgba[i * 4 + 2] = 9;
            rgba[i * 4 + 3] = (byte)(i % 2 == 0 ? 0 : 255);
        }
        var chain = GpuCache.MipChain(rgba, 256, 256, out var levels);
        Assert.Equal(9, levels);
        var last = chain[^4..];
        // The mean of 0..255 is 127.5; every level rounds half up, so the last texel lands on 128 or just above.
        Assert.InRange(last[0], 127, 129);
        Assert.InRange(last[1], 127, 129);
        Assert.Equal(9, last[2]);
        Assert.InRange(last[3], 127, 129);
        // Level 1's first texel: red 0 and 1, green 0 and 1, alpha 0 and 255.
        var level1 = chain[(256 * 256 * 4)..];
        Assert.Equal(new byte[] { 1, 1, 9, 128 }, level1[..4]);
    }
}

/*
 * Encodes generated pictures with ImageFiles, inspects the bytes at the offsets the formats
 * prescribe, then decodes them and compares. Pattern supplies the pictures, and no test touches
 * the disk. Both checks are needed: a round trip alone would pass if encoder and decoder shared
 * the same mistake, while the header checks say nothing about the pixels.
 */
using System.Buffers.Binary;
using System.Text;
using Trailbreaker.Platform.Rendering;

namespace Trailbreaker.Platform.Tests.Rendering;

/// <summary>The image files a package carries: PNG, and the ICO and ICNS icon containers built on it.</summary>
public class ImageFilesTests
{
    /// <summary>A picture where every pixel differs from its neighbours and alpha varies, so no mix-up of rows or channels goes unseen.</summary>
    static Texture Pattern(int width, int height)
    {
        // The cast keeps the low eight bits, so values wrap: byte 40 is 280 + 8 = 288, stored as
        // 32. The i / 5 term keeps the steps from being perfectly regular.
        var t = new Texture(width, height);
        for (var i = 0; i < t.Pixels.Length; i++)
            t.Pixels[i] = (byte)(i * 7 + i / 5);
        return t;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(16, 16)]
    [InlineData(37, 5)]
    [InlineData(256, 256)]
    public void A_png_reads_back_pixel_for_pixel(int width, int height)
    {
        var picture = Pattern(width, height);
        var file = ImageFiles.EncodePng(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], file[..4]);
        // The name of the first chunk follows the 8-byte signature and a 4-byte chunk length,
        // hence offset 12.
        Assert.Equal("IHDR", Encoding.ASCII.GetString(file, 12, 4));
        var back = ImageFiles.DecodePng(file);
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Fact]
    public void A_damaged_png_is_refused()
    {
        var file = ImageFiles.EncodePng(Pattern(8, 8));
        // The signature (8 bytes) and header chunk (25) end before byte 33, so this byte belongs
        // to the following chunk. A PNG checksum covers a chunk's type as well as its data.
        file[40] ^= 0xFF;   // inside the image data: its chunk's checksum no longer holds
        var e = Assert.Throws<InvalidDataException>(() => ImageFiles.DecodePng(file));
        Assert.Contains("damaged", e.Message);
        Assert.Throws<InvalidDataException>(() => ImageFiles.DecodePng(Encoding.ASCII.GetBytes("GIF89a not a png")));
    }

    [Fact]
    public void An_ico_lists_each_size_with_256_written_as_0_and_holds_the_pngs()
    {
        var pictures = new[] { 16, 48, 256 }.Select(s => Pattern(s, s)).ToArray();
        var file = ImageFiles.EncodeIco(pictures);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(file));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4)));
        // The directory starts after the 6-byte header with 16 bytes per picture, the width first.
        // One byte cannot hold 256, so 0 stands for it; 512 has no such form and is refused below.
        Assert.Equal(new byte[] { 16, 48, 0 }, Enumerable.Range(0, 3).Select(i => file[6 + 16 * i]).ToArray());
        var back = ImageFiles.DecodeIcon(file);
        Assert.Equal(pictures.Select(p => p.Pixels), back.Select(p => p.Pixels));
        Assert.Throws<ArgumentException>(() => ImageFiles.EncodeIco([Pattern(512, 512)]));
    }

    [Fact]
    public void An_icns_gives_each_picture_its_single_and_double_density_types_and_its_length()
    {
        var file = ImageFiles.EncodeIcns([Pattern(32, 32), Pattern(128, 128), Pattern(512, 512)]);
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)));
        var types = new List<string>();
        // An entry's length includes its own 8-byte header, so adding it lands on the next entry's
        // type.
        for (var at = 8; at < file.Length; at += BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4)))
            types.Add(Encoding.ASCII.GetString(file, at, 4));
        // The 32 and 512 pixel pictures are each stored twice, as a plain size and as the
        // double-density form of half that size. That is why three pictures decode to five.
        Assert.Equal(["icp5", "ic11", "ic07", "ic09", "ic14"], types);
        Assert.Equal([32, 32, 128, 512, 512], ImageFiles.DecodeIcon(file).Select(p => p.Width));
    }
}

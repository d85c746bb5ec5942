using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Trailbreaker.Platform.Rendering;

/// <summary>
/// Writes textures as the image files an installed program carries: PNG, and the icon containers of Windows (ICO)
/// and macOS (ICNS), both of which hold their pictures as PNG. Pure code, no drawing library: it runs headless,
/// in tests and at packaging time.
/// </summary>
/// <remarks>
/// PNG: the signature, one IHDR (8-bit RGBA, no interlace), one IDAT (every row with filter 0, zlib-compressed),
/// IEND. ICO: a 6-byte header, one 16-byte entry per picture (a side of 256 is written 0), then the PNGs. ICNS: the
/// magic "icns" and the file's length, then per picture a four-letter type, its length and the PNG; numbers in
/// ICNS are big-endian, in ICO and in PNG's own fields as each format says.
/// </remarks>
public static class ImageFiles
{
    static readonly byte[] pngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] EncodePng(Texture texture)
    {
        using var png = new MemoryStream();
        png.Write(pngSignature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8;   // bits per channel
        header[9] = 6;   // RGBA
        WriteChunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var row = texture.Width * 4;
                for (var y = 0; y < texture.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(texture.Pixels, y * row, row);
                }
            }
            WriteChunk(png, "IDAT", raw.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Reads back a PNG of the kind <see cref="EncodePng"/> writes (8-bit RGBA, filter 0 on every row); anything else
    /// is refused with an <see cref="InvalidDataException"/> saying what it met.
    /// </summary>
    public static Texture DecodePng(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(pngSignature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        using var data = new MemoryStream();
        var at = 8;
        while (at + 12 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file[at..]);
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            var body = file.Slice(at + 8, length);
            if (Crc32(file.Slice(at + 4, 4 + length)) != BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + length)..]))
                throw new InvalidDataException($"the PNG chunk {type} is damaged");
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[9] != 6 || body[12] != 0)
                        throw new InvalidDataException("only 8-bit RGBA PNGs without interlace are read");
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
            }
            at += 12 + length;
            if (type == "IEND") break;
        }
        if (width <= 0 || height <= 0)
            throw new InvalidDataException("the PNG has no size");
        var texture = new Texture(width, height);
        data.Position = 0;
        using var z = new ZLibStream(data, CompressionMode.Decompress);
        var stride = width * 4;
        var filter = new byte[1];
        for (var y = 0; y < height; y++)
        {
            z.ReadExactly(filter);
            if (filter[0] != 0)
                throw new InvalidDataException($"row {y} of the PNG uses filter {filter[0]}; only unfiltered rows are read");
            z.ReadExactly(texture.Pixels, y * stride, stride);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A Windows icon holding each texture (square, at most 256 on a side) as a PNG.</summary>
    public static byte[] EncodeIco(IReadOnlyList<Texture> pictures)
    {
        var pngs = pictures.Select(EncodePng).ToArray();
        using var ico = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);   // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)pngs.Length);
        ico.Write(header);
        var offset = 6 + 16 * pngs.Length;
        for (var i = 0; i < pngs.Length; i++)
        {
            var t = pictures[i];
            if (t.Width != t.Height || t.Width > 256)
                throw new ArgumentException($"an icon picture must be square and at most 256 on a side, not {t.Width}×{t.Height}");
            var entry = new byte[16];
            entry[0] = (byte)(t.Width == 256 ? 0 : t.Width);
            entry[1] = (byte)(t.Height == 256 ? 0 : t.Height);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);    // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);   // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs)
            ico.Write(png);
        return ico.ToArray();
    }

    /// <summary>The ICNS type of a PNG picture of a given side, at single and double density.</summary>
    static readonly (string Type, int Side)[] icnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64),
        ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512),
    ];

    /// <summary>A macOS icon file holding, for each type whose side one of the textures has, that texture as a PNG.</summary>
    public static byte[] EncodeIcns(IReadOnlyList<Texture> pictures)
    {
        using var body = new MemoryStream();
        var bySide = pictures.ToDictionary(t => t.Width, EncodePng);
        foreach (var (type, side) in icnsTypes)
        {
            if (!bySide.TryGetValue(side, out var png)) continue;
            var head = new byte[8];
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The pictures in an icon file written by <see cref="EncodeIco"/> or <see cref="EncodeIcns"/>, in file order.</summary>
    public static IReadOnlyList<Texture> DecodeIcon(ReadOnlySpan<byte> file)
    {
        var list = new List<Texture>();
        if (file.Length >= 8 && Encoding.ASCII.GetString(file[..4]) == "icns")
        {
            var end = Math.Min(file.Length, BinaryPrimitives.ReadInt32BigEndian(file[4..]));
            for (var at = 8; at + 8 <= end;)
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(file[(at + 4)..]);
                if (length < 8 || at + length > end) throw new InvalidDataException("an ICNS entry runs past the end of the file");
                list.Add(DecodePng(file.Slice(at + 8, length - 8)));
                at += length;
            }
            return list;
        }
        if (file.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(file) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(file[2..]) != 1)
            throw new InvalidDataException("neither an ICO nor an ICNS file");
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        for (var i = 0; i < count; i++)
        {
            var entry = file.Slice(6 + 16 * i, 16);
            var size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            if (size < 0 || offset < 0 || (long)offset + size > file.Length) throw new InvalidDataException("an ICO entry runs past the end of the file");
            list.Add(DecodePng(file.Slice(offset, size)));
        }
        return list;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        var typed = new byte[4 + data.Length];
        head.AsSpan(4).CopyTo(typed);
        data.CopyTo(typed, 4);
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 PNG puts after each chunk (the one zip uses too).</summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in bytes)
            c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

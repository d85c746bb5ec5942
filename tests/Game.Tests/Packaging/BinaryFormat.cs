using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Trailbreaker.Game.Tests.Packaging;

/// <summary>
/// What a native file is, read from its headers: the system's executable format and the processor it is for.
/// Written from the formats' own layouts (ELF, PE, Mach-O), so a package for another system is checked here.
/// </summary>
static class BinaryFormat
{
    /// <summary>"elf x64", "pe x64", "macho x64", "macho arm64", or "fat …" with each processor a universal file holds.</summary>
    public static string Describe(byte[] b)
    {
        if (b.Length >= 20 && b[0] == 0x7F && b[1] == 'E' && b[2] == 'L' && b[3] == 'F')
            return b[4] == 2 && BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18)) == 0x3E ? "elf x64" : "elf other";
        if (b.Length >= 64 && b[0] == 'M' && b[1] == 'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            if (pe > 0 && pe + 6 <= b.Length && BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pe)) == 0x00004550)
                return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4)) == 0x8664 ? "pe x64" : "pe other";
            return "mz";
        }
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(b) == 0xFEEDFACF)
            return "macho " + MachCpu(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        if (b.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
        {
            var count = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
            var cpus = Enumerable.Range(0, Math.Min(count, 8)).Select(i => MachCpu(BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(8 + 20 * i))));
            return "fat " + string.Join(' ', cpus.Order());
        }
        return "unknown";
    }

    static string MachCpu(int cpu) => cpu switch { 0x01000007 => "x64", 0x0100000C => "arm64", _ => "other" };

    /// <summary>Whether a file is native code for a runtime's system and processor (a universal Mach-O that holds it counts).</summary>
    public static bool IsFor(byte[] b, string rid)
    {
        var (os, cpu) = (rid.Split('-')[0], rid.Split('-')[1]);
        var what = Describe(b);
        return os switch
        {
            "linux" => what == $"elf {cpu}",
            "win" => what == $"pe {cpu}",
            "osx" => what == $"macho {cpu}" || (what.StartsWith("fat ") && what.Split(' ').Contains(cpu)),
            _ => false,
        };
    }

    /// <summary>The Windows subsystem of a PE executable: 2 is a window program, 3 a console one.</summary>
    public static int PeSubsystem(byte[] b)
    {
        var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
        // After the signature (4) and the file header (20) comes the optional header; its subsystem is at 68.
        return BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 24 + 68));
    }

    /// <summary>Whether a thin 64-bit Mach-O file carries a code signature (Apple silicon runs nothing without one).</summary>
    public static bool MachOSigned(byte[] b)
    {
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == 0x1D)   // LC_CODE_SIGNATURE
                return true;
            at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        }
        return false;
    }

    /// <summary>
    /// For a .NET assembly, the system and processor its code was compiled ahead of time for ("linux x64", "osx arm64"…),
    /// or null when it holds no compiled code. Such images mark the system in the PE machine field.
    /// </summary>
    public static string? ReadyToRunTarget(byte[] assembly)
    {
        using var pe = new PEReader(new MemoryStream(assembly));
        if (pe.PEHeaders.CorHeader is not { } cor || cor.ManagedNativeHeaderDirectory.Size == 0)
            return null;
        var machine = (ushort)pe.PEHeaders.CoffHeader.Machine;
        foreach (var (os, mark) in new[] { ("win", 0), ("linux", 0x7B79), ("osx", 0x4644) })
            foreach (var (cpu, code) in new[] { ("x64", 0x8664), ("arm64", 0xAA64) })
                if ((code ^ mark) == machine)
                    return $"{os} {cpu}";
        return $"machine 0x{machine:X4}";
    }
}

using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Undertow.Desktop.Tests;

/// <summary>What the archive tests read of the files they ship: executables' machines, icons' sizes.</summary>
internal static class ReleaseBinaries
{
    private const int ResourceGroupIcon = 14;

    /// <summary>"x86-64" or "arm64" for an ELF, PE or Mach-O file; what else it is, otherwise.</summary>
    public static string Machine(byte[] file)
    {
        if (file.AsSpan(0, 4).SequenceEqual("\u007fELF"u8))
        {
            return BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(18)) switch { 0x3E => "x86-64", 0xB7 => "arm64", var m => $"ELF machine {m:x}" };
        }

        if (file[0] == 'M' && file[1] == 'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0x3C));
            return BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(pe + 4)) switch { 0x8664 => "x86-64", 0xAA64 => "arm64", var m => $"PE machine {m:x}" };
        }

        if (BinaryPrimitives.ReadUInt32LittleEndian(file) == 0xFEEDFACF)
        {
            return BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) switch { 0x01000007 => "x86-64", 0x0100000C => "arm64", var c => $"Mach-O cpu {c:x}" };
        }

        return "not an executable";
    }

    /// <summary>The oldest macOS a 64-bit Mach-O file says it runs on.</summary>
    public static Version MinimumMacOs(byte[] file)
    {
        var commands = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16));
        var at = 32;
        for (var i = 0; i < commands; i++)
        {
            var command = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at + 4));
            // LC_BUILD_VERSION (platform, then minos) or the older LC_VERSION_MIN_MACOSX (version first).
            var packed = command switch
            {
                0x32 => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 12)),
                0x24 => BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 8)),
                _ => 0u,
            };
            if (packed != 0)
            {
                return new Version((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
            }

            at += size;
        }

        throw new InvalidDataException("no minimum macOS version in the file");
    }

    /// <summary>The sizes of the icon a Windows executable shows (its first icon group).</summary>
    public static int[] WindowsIconSizes(string exe)
    {
        using var reader = new PEReader(File.OpenRead(exe));
        var table = reader.PEHeaders.PEHeader!.ResourceTableDirectory;
        var block = reader.GetSectionData(table.RelativeVirtualAddress);
        var resources = block.GetContent(0, table.Size).AsSpan();
        // Type, then name, then language: the first group of each level is enough.
        var names = Find(resources, 0, ResourceGroupIcon) ?? throw new InvalidDataException("the executable has no icon");
        var languages = First(resources, names);
        var leaf = First(resources, languages);
        var rva = BinaryPrimitives.ReadInt32LittleEndian(resources[leaf..]);
        var length = BinaryPrimitives.ReadInt32LittleEndian(resources[(leaf + 4)..]);
        var group = reader.GetSectionData(rva).GetContent(0, length).AsSpan();
        var count = BinaryPrimitives.ReadUInt16LittleEndian(group[4..]);
        var sizes = new int[count];
        for (var i = 0; i < count; i++)
        {
            // A byte a side, 0 standing for 256.
            var width = group[6 + (14 * i)];
            sizes[i] = width == 0 ? 256 : width;
        }

        return sizes;
    }

    /// <summary>Each entry of an ICNS file: its type and the width of the PNG it holds.</summary>
    public static List<(string Type, int Width)> IcnsEntries(byte[] icns)
    {
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8), "not an ICNS file");
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            entries.Add((Encoding.ASCII.GetString(icns, at, 4), PngSize(icns.AsSpan(at + 8, length - 8)).Width));
            at += length;
        }

        return entries;
    }

    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Where the entry <paramref name="id"/> of the directory at <paramref name="directory"/> points (a subdirectory's offset).</summary>
    private static int? Find(ReadOnlySpan<byte> resources, int directory, int id)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(resources[(directory + 12)..]) + BinaryPrimitives.ReadUInt16LittleEndian(resources[(directory + 14)..]);
        for (var i = 0; i < count; i++)
        {
            var entry = directory + 16 + (8 * i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(resources[entry..]) == id)
            {
                return (int)(BinaryPrimitives.ReadUInt32LittleEndian(resources[(entry + 4)..]) & 0x7FFFFFFF);
            }
        }

        return null;
    }

    private static int First(ReadOnlySpan<byte> resources, int directory) =>
        (int)(BinaryPrimitives.ReadUInt32LittleEndian(resources[(directory + 16 + 4)..]) & 0x7FFFFFFF);
}

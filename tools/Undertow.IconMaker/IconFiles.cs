using System.Buffers.Binary;
using System.Text;

namespace Undertow.IconMaker;

/// <summary>The icon containers each system reads, made of PNG pictures (both formats take PNG entries).</summary>
internal static class IconFiles
{
    /// <summary>Every size drawn: the Linux menus' 16 to 512, the window's, Windows' and macOS' up to 1024.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];

    /// <summary>What the Windows shell shows, from the list's 16 to the tiles' 256.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>macOS' entries: each kind of entry with the pixels it holds (the @2x kinds hold twice their points).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)IcoSizes.Length);
        var offset = 6 + (16 * IcoSizes.Length);
        foreach (var size in IcoSizes)
        {
            // 0 stands for 256 in the one byte each side has.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[size].Length);
            w.Write(offset);
            offset += pngs[size].Length;
        }

        foreach (var size in IcoSizes)
        {
            w.Write(pngs[size]);
        }

        return file.ToArray();
    }

    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var file = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        file.Write("icns"u8);
        file.Write(length);
        foreach (var (type, size) in IcnsEntries)
        {
            file.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, 8 + pngs[size].Length);
            file.Write(length);
            file.Write(pngs[size]);
        }

        var bytes = file.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}

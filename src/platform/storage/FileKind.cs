using System.Runtime.InteropServices;

namespace Undertow.Platform;

/// <summary>
/// What a path names, found without opening it: a FIFO opened for reading waits for a writer for
/// ever, and a device such as /dev/zero never ends, so the kind is read from the file's status
/// first (symbolic links followed to what they finally name).
/// </summary>
internal static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// Null for a regular file, else what it is in words ("a FIFO (named pipe)", "a directory", ...);
    /// <paramref name="length"/> is the file's size when known, else -1.
    /// </summary>
    public static string? NotRegular(string path, out long length)
    {
        length = -1;
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out length))
        {
            return (mode & TypeMask) switch
            {
                0x8000 => null,
                0x4000 => "a directory",
                0x1000 => "a FIFO (named pipe)",
                0x2000 => "a character device",
                0x6000 => "a block device",
                0xC000 => "a socket",
                _ => "not a regular file",
            };
        }

        // Elsewhere: what the file system tells without opening. A pipe or a device shows no
        // length, and a content file with none would be refused as empty anyway.
        var info = new FileInfo(path);
        FileSystemInfo? final = info.LinkTarget is not null ? info.ResolveLinkTarget(returnFinalTarget: true) : info;
        if (final is null || !final.Exists)
        {
            return Directory.Exists(path) ? "a directory" : "missing";
        }

        if (final is DirectoryInfo || final.Attributes.HasFlag(FileAttributes.Directory))
        {
            return "a directory";
        }

        if (final is not FileInfo file || final.Attributes.HasFlag(FileAttributes.Device))
        {
            return "a device";
        }

        length = file.Length;
        return length == 0 ? "empty, or not a regular file" : null;
    }

    private static bool TryStatx(string path, out int mode, out long length)
    {
        mode = 0;
        length = -1;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
            {
                // Missing, or a call refused by a sandbox: the portable way answers both.
                return false;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }

        mode = BitConverter.ToUInt16(buffer, ModeOffset);
        length = (long)BitConverter.ToUInt64(buffer, SizeOffset);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}

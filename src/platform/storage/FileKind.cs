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
    private const int AtEmptyPath = 0x1000;
    private const int WriteOnlyFlag = 0x1;
    private const int CreateFlag = 0x40;
    private const int NoTerminalFlag = 0x100;
    private const int AppendFlag = 0x400;
    private const int NonBlockingFlag = 0x800;
    private const int CloseOnExecFlag = 0x80000;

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

    /// <summary>
    /// Opens <paramref name="path"/> for appending, made when missing, without waiting on it: a FIFO
    /// with no reader would hold the open for ever. Null, with <paramref name="why"/> said, when it
    /// is not a regular file or cannot be opened; the kind is read from the open descriptor, so a
    /// file swapped in between a look and the open is caught too.
    /// </summary>
    public static FileStream? OpenAppend(string path, out string? why)
    {
        why = NotRegular(path, out _) switch
        {
            null or "missing" or "empty, or not a regular file" => null,
            var kind => $"it is {kind}, not a regular file",
        };
        if (why is not null)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
        }

        int fd;
        try
        {
            // Made rw-r--r-- when missing.
            fd = Open(path, WriteOnlyFlag | CreateFlag | AppendFlag | NonBlockingFlag | NoTerminalFlag | CloseOnExecFlag, 0x1A4);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            why = e.Message;
            return null;
        }

        if (fd < 0)
        {
            why = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }

        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        var buffer = new byte[256];
        // A sandbox may refuse the call: the look at the path above stands then.
        if (Statx(fd, "", AtEmptyPath, StatxType, buffer) == 0 && (BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask) != 0x8000)
        {
            why = "it is not a regular file";
            handle.Dispose();
            return null;
        }

        // O_APPEND: every line lands at the end, even with a second copy of the game writing too.
        return new FileStream(handle, FileAccess.Write, bufferSize: 1);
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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, [Out] byte[] buffer);
}

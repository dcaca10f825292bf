/*
 * Checks that GameFile.ReadUtf8 returns the bytes of a small UTF-8 file and refuses the other
 * cases with a FileRefusedException whose message begins with the path. The refusal tests share
 * RefusedByName, which puts the chosen Fault at a path in a temporary folder, reads it and checks
 * message and position. The pipe and the device have a theory of their own, as they rely on mkfifo
 * and /dev/zero.
 */
using System.Diagnostics;

namespace Undertow.Platform.Tests;

public sealed class GameFileTests
{
    public enum Fault
    {
        Fifo,
        LinkToDevice,
        Folder,
        TooLarge,
        NotUtf8,
        Utf16,
    }

    [Theory]
    [InlineData(Fault.Folder, "is a directory", 0)]
    [InlineData(Fault.TooLarge, "is 256 KiB, larger than the 256 KiB", 0)]
    [InlineData(Fault.NotUtf8, "holds a byte that is not UTF-8 (0xFF)", 2)]
    [InlineData(Fault.Utf16, "is UTF-16 text", 1)]
    public Task What_is_not_a_small_utf8_file_is_refused_by_name_without_waiting(Fault fault, string message, int line) =>
        RefusedByName(fault, message, line);

    [UnixTheory]
    [InlineData(Fault.Fifo, "is a FIFO (named pipe), not a regular file", 0)]
    [InlineData(Fault.LinkToDevice, "is a character device, not a regular file", 0)]
    public Task A_pipe_or_a_device_is_refused_by_name_without_waiting(Fault fault, string message, int line) =>
        RefusedByName(fault, message, line);

    private static async Task RefusedByName(Fault fault, string message, int line)
    {
        using var folder = new TempFolder();
        var path = folder.File("level.json");
        switch (fault)
        {
            case Fault.Fifo:
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    await mkfifo.WaitForExitAsync();
                }

                break;
            case Fault.LinkToDevice:
                // /dev/zero yields bytes without end, so a reader that followed the link and read
                // to the end would never return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Fault.Folder:
                Directory.CreateDirectory(path);
                break;
            case Fault.TooLarge:
                // One byte over the limit is the smallest size to refuse; in the expected message
                // it still shows as 256 KiB.
                File.WriteAllBytes(path, new byte[GameFile.MaxBytes + 1]);
                break;
            case Fault.NotUtf8:
                File.WriteAllBytes(path, [.. "{\n  \"name\": \"caf"u8, 0xFF, .. "\" }"u8]);
                break;
            case Fault.Utf16:
                File.WriteAllBytes(path, [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0]);
                break;
        }

        // A FIFO opened for reading would wait here for a writer that never comes.
        var read = Task.Run(() => GameFile.ReadUtf8(path));
        // Racing the read against 10 s makes a read that hangs fail the test instead of blocking
        // the run.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        var e = await Assert.ThrowsAsync<FileRefusedException>(() => read);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
        if (fault == Fault.NotUtf8)
        {
            Assert.Equal(15, e.Column);
        }
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped_and_the_rest_is_read_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File("scene.json");
        byte[] text = [.. "{ \"name\": \"Caf\u00e9\" }"u8];
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. text]);
        Assert.Equal(text, GameFile.ReadUtf8(path));

        File.WriteAllBytes(path, text);
        Assert.Equal(text, GameFile.ReadUtf8(path));
    }
}

using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Undertow.Platform;

/// <summary>
/// Reads the files the game depends on (levels, tutorials, scene.json, settings assets, fonts, the
/// player's settings and progress) by one rule: only a regular file no larger than its bound is
/// opened, and for text a leading UTF-8 byte-order mark is accepted and dropped, and text that is
/// not UTF-8 is refused with the line and column of the first bad byte.
/// </summary>
public static class GameFile
{
    /// <summary>The largest file read unless a caller states its own bound: 256 KiB.</summary>
    public const int MaxBytes = 256 * 1024;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Called for every read of a game or player text file; the bytes without a byte-order mark.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="FileRefusedException">Not a regular file, too large, or not UTF-8.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadUtf8(string path, int maxBytes = MaxBytes) => CheckUtf8(path, ReadBytes(path, maxBytes));

    /// <summary>Called for every read of a file the game depends on: its bytes, when it is a regular file within <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="FileRefusedException">Not a regular file, or too large.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadBytes(string path, int maxBytes)
    {
        var kind = FileKind.NotRegular(path, out var length);
        if (kind == "missing")
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }

        if (kind is not null)
        {
            throw new FileRefusedException(path, $"is {kind}, not a regular file; it was not opened");
        }

        if (length > maxBytes)
        {
            throw new FileRefusedException(path, $"is {Size(length)}, larger than the {Size(maxBytes)} a file of the game may be");
        }

        return ReadAtMost(path, maxBytes);
    }

    /// <summary>Bytes already in hand put through the same rule: the byte-order mark dropped, UTF-8 checked.</summary>
    /// <exception cref="FileRefusedException">The text is not UTF-8; <paramref name="path"/> names it in the message.</exception>
    public static byte[] CheckUtf8(string path, byte[] bytes)
    {
        if (bytes.Length >= 2 && ((bytes[0] == 0xFF && bytes[1] == 0xFE) || (bytes[0] == 0xFE && bytes[1] == 0xFF)))
        {
            throw new FileRefusedException(path, "is UTF-16 text (it starts with a UTF-16 byte-order mark); save it as UTF-8", 1, 1);
        }

        var start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        var text = bytes.AsSpan(start);
        if (!Utf8.IsValid(text))
        {
            var bad = FirstInvalid(text);
            var line = 1;
            var lineStart = 0;
            for (var i = 0; i < bad; i++)
            {
                if (text[i] == (byte)'\n')
                {
                    line++;
                    lineStart = i + 1;
                }
            }

            throw new FileRefusedException(path, $"holds a byte that is not UTF-8 (0x{text[bad]:X2}); save it as UTF-8", line, bad - lineStart + 1);
        }

        return start == 0 ? bytes : text.ToArray();
    }

    private static byte[] ReadAtMost(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        // The status said regular and small; reading stops one byte past the bound all the same,
        // in case the file grew or was swapped for something else in between.
        var buffer = new byte[Math.Min(maxBytes + 1, (int)Math.Min(stream.Length + 1, int.MaxValue))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new FileRefusedException(path, $"is larger than the {Size(maxBytes)} a file of the game may be");
                }

                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            }

            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        if (total > maxBytes)
        {
            throw new FileRefusedException(path, $"is larger than the {Size(maxBytes)} a file of the game may be");
        }

        return total == buffer.Length ? buffer : buffer.AsSpan(0, total).ToArray();
    }

    private static int FirstInvalid(ReadOnlySpan<byte> text)
    {
        var i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[i..], out _, out var consumed) != OperationStatus.Done)
            {
                return i;
            }

            i += consumed;
        }

        return text.Length - 1;
    }

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? $"{bytes / (1024.0 * 1024.0):0.#} MiB"
        : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KiB" : $"{bytes} bytes";
}

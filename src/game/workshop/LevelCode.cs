using System.Buffers.Binary;
using System.Text;
using Undertow.Game.Content;

namespace Undertow.Game.Workshop;

/// <summary>
/// A level as a short line of text to paste into a message: "UT1-" and then, in URL-safe base64,
/// the size, the name, two squares a byte (a kind and a doll in four bits each square) and a
/// checksum of all that, so a code changed or cut short is told apart from a level.
/// </summary>
public static class LevelCode
{
    public const string Prefix = "UT1-";

    /// <summary>The longest name a code carries, in UTF-8 bytes (one byte holds its length).</summary>
    public const int MaxNameBytes = 255;

    private static readonly SquareKind[] s_kinds = [SquareKind.Cell, SquareKind.Exit, SquareKind.Fishnet, SquareKind.Placeholder];
    private static readonly DollKind[] s_dolls = [DollKind.None, DollKind.Character, DollKind.Shark];

    /// <summary>The code of a board and its name (cut to <see cref="MaxNameBytes"/> bytes at a whole character).</summary>
    public static string Encode(BoardGrid grid, string name)
    {
        var nameBytes = Encoding.UTF8.GetBytes(Cut(name));
        var squares = grid.Width * grid.Height;
        var payload = new byte[3 + nameBytes.Length + ((squares + 1) / 2)];
        payload[0] = (byte)grid.Width;
        payload[1] = (byte)grid.Height;
        payload[2] = (byte)nameBytes.Length;
        nameBytes.CopyTo(payload, 3);
        var at = 3 + nameBytes.Length;
        for (var i = 0; i < squares; i++)
        {
            var (x, z) = (i % grid.Width, i / grid.Width);
            var nibble = (Array.IndexOf(s_kinds, grid.KindAt(x, z)) << 2) | Array.IndexOf(s_dolls, grid.DollAt(x, z));
            payload[at + (i / 2)] |= (byte)(i % 2 == 0 ? nibble << 4 : nibble);
        }

        var sealedBytes = new byte[payload.Length + 4];
        payload.CopyTo(sealedBytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(sealedBytes.AsSpan(payload.Length), Checksum(payload));
        return Prefix + Convert.ToBase64String(sealedBytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Reads a code back; false with what is wrong with it (said for a designer, not a programmer).</summary>
    public static bool TryDecode(string text, out BoardGrid? grid, out string name, out string fault)
    {
        grid = null;
        name = "";
        var code = text.Trim();
        if (!code.StartsWith(Prefix, StringComparison.Ordinal))
        {
            fault = $"this is not a level code: a code begins \"{Prefix}\"";
            return false;
        }

        var body = code[Prefix.Length..];
        for (var i = 0; i < body.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(body[i]) && body[i] is not '-' and not '_')
            {
                fault = $"the code holds '{body[i]}' at character {Prefix.Length + i + 1}, which no code has (letters, digits, '-' and '_' only)";
                return false;
            }
        }

        byte[] bytes;
        try
        {
            var padded = body.Replace('-', '+').Replace('_', '/');
            bytes = Convert.FromBase64String(padded + new string('=', (4 - (padded.Length % 4)) % 4));
        }
        catch (FormatException)
        {
            fault = "the code is cut short (its length is not one a code has)";
            return false;
        }

        if (bytes.Length < 3 + 4)
        {
            fault = "the code is cut short: too short to hold a board";
            return false;
        }

        var payload = bytes.AsSpan(0, bytes.Length - 4);
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(bytes.Length - 4)) != Checksum(payload))
        {
            fault = "the code's checksum does not match: it was changed, or cut short, on its way";
            return false;
        }

        int width = payload[0], height = payload[1], nameLength = payload[2];
        if (width is < 1 or > LevelDocument.MaxSide || height is < 1 or > LevelDocument.MaxSide)
        {
            fault = $"the code gives a {width}x{height} board; a board is 1x1 to {LevelDocument.MaxSide}x{LevelDocument.MaxSide}";
            return false;
        }

        var squares = width * height;
        if (payload.Length != 3 + nameLength + ((squares + 1) / 2))
        {
            fault = "the code's length does not fit the board it gives";
            return false;
        }

        try
        {
            name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(payload.Slice(3, nameLength));
        }
        catch (DecoderFallbackException)
        {
            fault = "the code's name is not text";
            return false;
        }

        var kinds = new SquareKind[squares];
        var dolls = new DollKind[squares];
        var at = 3 + nameLength;
        for (var i = 0; i < squares; i++)
        {
            var nibble = i % 2 == 0 ? payload[at + (i / 2)] >> 4 : payload[at + (i / 2)] & 0xF;
            if ((nibble & 3) >= s_dolls.Length)
            {
                fault = $"square {(i % width) + 1} of row {height - (i / width)} holds no doll the game knows";
                return false;
            }

            kinds[i] = s_kinds[nibble >> 2];
            dolls[i] = s_dolls[nibble & 3];
        }

        grid = BoardGrid.From(width, height, kinds, dolls);
        fault = "";
        return true;
    }

    private static string Cut(string name)
    {
        while (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
        {
            name = name[..^(char.IsLowSurrogate(name[^1]) && name.Length > 1 ? 2 : 1)];
        }

        return name;
    }

    // FNV-1a: enough to catch a character changed or lost, which is all a pasted code meets.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }

        return hash;
    }
}

using System.Globalization;
using System.Text.Json;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// Writes a level's par into its file as a designer wrote the file: one `"par": N` member is put in
/// place of the one there, or added after the last member on a line of its own, and every other
/// byte (order, spacing, comments, line breaks) is left as it was (<see cref="JsonSplice"/>). The
/// file is replaced atomically.
/// </summary>
public static class ParWriter
{
    private const string Key = "par";

    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Stores <paramref name="par"/> in <paramref name="file"/>; false when the file already says so.</summary>
    /// <exception cref="ContentException">The file is not a JSON object.</exception>
    public static bool Write(string file, int par)
    {
        var bytes = File.ReadAllBytes(file);
        var text = WithPar(file, bytes, par);
        if (text.AsSpan().SequenceEqual(bytes))
        {
            return false;
        }

        AtomicFile.Write(file, text);
        return true;
    }

    /// <summary>The bytes of a level file with <paramref name="par"/> as its par.</summary>
    /// <exception cref="ContentException">The bytes are not a whole JSON object.</exception>
    public static byte[] WithPar(string file, byte[] bytes, int par)
    {
        var members = JsonSplice.Members(bytes) ?? throw Refused(file, bytes);
        var number = par.ToString(CultureInfo.InvariantCulture);
        return JsonSplice.Splice(bytes, members, [(Key, _ => number)]);
    }

    /// <summary>Why the bytes are no object to write into: the JSON's own fault with its line, else that it is not one object.</summary>
    private static ContentException Refused(string file, byte[] bytes)
    {
        var bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(bom), s_options);
        }
        catch (JsonException e)
        {
            return new ContentException(file, (int)(e.LineNumber ?? 0) + 1, e.Message);
        }

        return new ContentException(file, 1, "a level file should hold one object");
    }
}

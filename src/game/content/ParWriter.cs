using System.Globalization;
using System.Text;
using System.Text.Json;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// Writes a level's par into its file as a designer wrote the file: one `"par": N` member is put in
/// place of the one there, or added after the last member on a line of its own, and every other
/// byte (order, spacing, comments, line breaks) is left as it was. The file is replaced atomically.
/// </summary>
public static class ParWriter
{
    private const string Key = "par";

    private static readonly JsonReaderOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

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
    /// <exception cref="ContentException">The bytes are not a JSON object.</exception>
    public static byte[] WithPar(string file, byte[] bytes, int par)
    {
        var bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var json = bytes.AsSpan(bom);
        var found = Find(file, json);
        var number = par.ToString(CultureInfo.InvariantCulture);
        string insert;
        int from, to;
        if (found.value is { } value)
        {
            (from, to, insert) = (value.start, value.end, number);
        }
        else if (found.lastEnd < 0)
        {
            // An empty object: the member goes straight inside its braces.
            (from, to, insert) = (found.open + 1, found.open + 1, $" \"{Key}\": {number} ");
        }
        else
        {
            var newline = json.IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
            var indent = found.indent is { } i ? newline + i : " ";
            (from, to, insert) = (found.lastEnd, found.lastEnd, $",{indent}\"{Key}\": {number}");
        }

        var added = Encoding.UTF8.GetBytes(insert);
        var result = new byte[bytes.Length - (to - from) + added.Length];
        var head = bom + from;
        bytes.AsSpan(0, head).CopyTo(result);
        added.CopyTo(result, head);
        bytes.AsSpan(bom + to).CopyTo(result.AsSpan(head + added.Length));
        return result;
    }

    /// <summary>Where the top-level "par" value lies, or where the last top-level member ends and how members are indented.</summary>
    private static ((int start, int end)? value, int lastEnd, int open, string? indent) Find(string file, ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, s_options);
        (int, int)? value = null;
        var lastEnd = -1;
        var open = -1;
        string? indent = null;
        var isPar = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw new ContentException(file, 1, "a level file should hold one object");
            }

            open = (int)reader.TokenStartIndex;
            while (reader.Read() && reader.CurrentDepth > 0)
            {
                if (reader.CurrentDepth == 1 && reader.TokenType == JsonTokenType.PropertyName)
                {
                    isPar = reader.ValueTextEquals(Key);
                    indent ??= IndentOf(json, (int)reader.TokenStartIndex);
                    continue;
                }

                var start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                {
                    reader.Skip();
                }

                var end = reader.TokenType is JsonTokenType.EndArray or JsonTokenType.EndObject
                    ? (int)reader.TokenStartIndex + 1
                    : (int)reader.BytesConsumed;
                lastEnd = end;
                if (isPar)
                {
                    value = (start, end);
                    isPar = false;
                }
            }
        }
        catch (JsonException e)
        {
            throw new ContentException(file, (int)(e.LineNumber ?? 0) + 1, e.Message);
        }

        return (value, lastEnd, open, indent);
    }

    /// <summary>The spaces before a member that starts its own line; null when it shares its line with the brace.</summary>
    private static string? IndentOf(ReadOnlySpan<byte> json, int at)
    {
        var lineStart = at;
        while (lineStart > 0 && json[lineStart - 1] is (byte)' ' or (byte)'\t')
        {
            lineStart--;
        }

        return lineStart == 0 || json[lineStart - 1] is (byte)'\n' or (byte)'\r'
            ? Encoding.UTF8.GetString(json[lineStart..at])
            : null;
    }
}

/*
 * Parses a JSON content file into a tree of nodes, each holding its file and the 1-based line its
 * value starts on. Load reads the bytes and passes them to Parse, which checks the encoding,
 * indexes the line starts and lets ReadValue descend recursively through a single reader passed by
 * ref. Reader offsets become lines only through that index, so both must come from the same array.
 * Failures on the way surface as ContentException, while later checks on the finished tree build
 * theirs with Fault.
 */
using System.Text.Json;
using Undertow.Platform;

namespace Undertow.Game.Content;

/// <summary>
/// A parsed content file that remembers the line of every value, so that a fault found after
/// parsing (a ragged row, an unknown token) can still be reported where it is.
/// </summary>
internal sealed class JsonNode
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private JsonNode(string file, JsonValueKind kind, int line)
    {
        File = file;
        Kind = kind;
        Line = line;
    }

    public string File { get; }

    public JsonValueKind Kind { get; }

    public int Line { get; }

    /// <summary>
    /// Set only on text nodes and null on the rest; Number likewise stays 0 unless Kind is Number,
    /// so callers test Kind first.
    /// </summary>
    public string? String { get; private set; }

    public double Number { get; private set; }

    public List<JsonNode> Items { get; } = new();

    /// <summary>An object's members in file order, with the line of each key.</summary>
    public List<(string key, int line, JsonNode value)> Members { get; } = new();

    public bool IsTrue => Kind == JsonValueKind.True;

    /// <summary>Reads a whole file; a syntax error or an unreadable file becomes a <see cref="ContentException"/>.</summary>
    public static JsonNode Load(string file) => Parse(file, ReadFile(file));

    /// <summary>A content file's bytes; an unreadable file becomes a <see cref="ContentException"/>.</summary>
    public static byte[] ReadFile(string file)
    {
        try
        {
            return GameFile.ReadUtf8(file, ContentLimits.MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            throw new ContentException(file, e.Line, e.Fault, e.Column);
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException derives from IOException, so its catch has to stand before the
            // general one to keep this shorter message.
            throw new ContentException(file, 0, "is missing");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, 0, $"cannot be read: {e.Message}");
        }
    }

    public static JsonNode Parse(string file, byte[] bytes)
    {
        try
        {
            // The returned array replaces the argument, so the line index and the reader below
            // count offsets in the same bytes.
            bytes = GameFile.CheckUtf8(file, bytes);
        }
        catch (FileRefusedException e)
        {
            throw new ContentException(file, e.Line, e.Fault, e.Column);
        }

        if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new ContentException(file, 0, "is empty");
        }

        // Entry n is the offset where line n + 1 begins: a brace, a line feed and a brace give 0
        // and 2. Filled in ascending order, which LineOf's binary search needs.
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                lineStarts.Add(i + 1);
            }
        }

        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        try
        {
            if (!reader.Read())
            {
                throw new ContentException(file, 0, "is empty");
            }

            var root = ReadValue(file, bytes, ref reader, lineStarts);
            // One read past the root makes the reader examine the remaining bytes; only blank
            // space and comments may follow.
            if (reader.Read())
            {
                throw new ContentException(file, LineOf(reader.TokenStartIndex, lineStarts), "has more after its closing bracket");
            }

            return root;
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, so its 4 is reported as 5; with no number, 0
            // stands for the whole file.
            var line = e.LineNumber is { } l ? (int)l + 1 : 0;
            throw new ContentException(file, line, "is not valid JSON: " + FirstSentence(e.Message));
        }
    }

    /// <summary>The member called <paramref name="key"/>, or null.</summary>
    public JsonNode? Get(string key)
    {
        // Exact, case-sensitive match. Nodes that are not objects have no members and give null,
        // whereas a member written as null gives a node of Kind Null.
        for (var i = 0; i < Members.Count; i++)
        {
            if (Members[i].key == key)
            {
                return Members[i].value;
            }
        }

        return null;
    }

    /// <summary>
    /// Only builds the exception; the caller has to throw it.
    /// </summary>
    public ContentException Fault(string fault) => new(File, Line, fault);

    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last (the closing
    /// bracket, or the scalar itself), so the caller's next Read reaches the following sibling or
    /// the end. The reader's depth limit also bounds this recursion.
    /// </summary>
    private static JsonNode ReadValue(string file, byte[] bytes, ref Utf8JsonReader reader, List<int> lineStarts)
    {
        var line = LineOf(reader.TokenStartIndex, lineStarts);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = new JsonNode(file, JsonValueKind.Object, line);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        var key = Text(file, bytes, ref reader, lineStarts)!;
                        var keyLine = LineOf(reader.TokenStartIndex, lineStarts);
                        // Keys are compared after unescaping, so two spellings of one key collide.
                        // Without this check Get would silently return the first.
                        if (node.Get(key) is not null)
                        {
                            throw new ContentException(file, keyLine, $"\"{key}\" is given twice");
                        }

                        reader.Read();
                        node.Members.Add((key, keyLine, ReadValue(file, bytes, ref reader, lineStarts)));
                    }

                    return node;
                }

            case JsonTokenType.StartArray:
                {
                    var node = new JsonNode(file, JsonValueKind.Array, line);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        node.Items.Add(ReadValue(file, bytes, ref reader, lineStarts));
                    }

                    return node;
                }

            case JsonTokenType.String:
                return new JsonNode(file, JsonValueKind.String, line) { String = Text(file, bytes, ref reader, lineStarts) };
            case JsonTokenType.Number:
                {
                    // A number too large for a double reads as infinity, which no setting can use.
                    if (!reader.TryGetDouble(out var number) || !double.IsFinite(number))
                    {
                        throw new ContentException(file, line, "holds a number too large to use");
                    }

                    return new JsonNode(file, JsonValueKind.Number, line) { Number = number };
                }
            case JsonTokenType.True:
                return new JsonNode(file, JsonValueKind.True, line);
            case JsonTokenType.False:
                return new JsonNode(file, JsonValueKind.False, line);
            default:
                return new JsonNode(file, JsonValueKind.Null, line);
        }
    }

    // The bytes are UTF-8 by now, but an escape can still name half of a surrogate pair ("\ud800"):
    // said with the line and the column of that escape, as a byte that is not UTF-8 is.
    private static string? Text(string file, byte[] bytes, ref Utf8JsonReader reader, List<int> lineStarts)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // TokenStartIndex is the opening quote and ValueSpan begins one byte later: a token at
            // 10 with the escape 3 bytes into its text gives 14.
            var at = (int)reader.TokenStartIndex + 1 + LoneSurrogate(reader.ValueSpan);
            var line = LineOf(at, lineStarts);
            var start = lineStarts[line - 1];
            // Columns count characters, not bytes: with a two-byte letter between the line's
            // opening quote and the escape, the offset is 3 but the column is 3 rather than 4.
            var column = System.Text.Encoding.UTF8.GetCharCount(bytes, start, at - start) + 1;
            throw new ContentException(file, line, "holds a text with an escape that names no character (half of a \\u surrogate pair)", column);
        }
    }

    /// <summary>Where in a string's raw bytes the first "\u" escape of half a surrogate pair stands (0 if none is found).</summary>
    private static int LoneSurrogate(ReadOnlySpan<byte> raw)
    {
        // Offset of a high half still waiting for its low half, or -1. Anything but a low half
        // coming next proves it lone.
        var high = -1;
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\\' || i + 1 >= raw.Length)
            {
                if (high >= 0)
                {
                    return high;
                }

                continue;
            }

            if (raw[i + 1] != (byte)'u' || i + 6 > raw.Length || !int.TryParse(raw.Slice(i + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out var unit))
            {
                if (high >= 0)
                {
                    return high;
                }

                // Steps over the escaped character too, so the second backslash of an escaped
                // backslash is not taken for the start of a new escape.
                i++;
                continue;
            }

            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                if (high >= 0)
                {
                    return high;
                }

                high = i;
            }
            else if (unit is >= 0xDC00 and <= 0xDFFF)
            {
                if (high < 0)
                {
                    return i;
                }

                high = -1;
            }
            else if (high >= 0)
            {
                return high;
            }

            // An escape is six bytes long; the loop's own increment adds the last.
            i += 5;
        }

        return Math.Max(high, 0);
    }

    private static int LineOf(long offset, List<int> lineStarts)
    {
        var index = lineStarts.BinarySearch((int)offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    private static string FirstSentence(string message)
    {
        // Cuts at the " Path:" marker, not at a full stop; a message without it is kept whole.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

using System.Text;
using System.Text.Json;

namespace Undertow.Game.Content;

/// <summary>
/// Changes the top-level members of a JSON object as a designer wrote it, keeping every other byte
/// (order, spacing, comments, line breaks, a byte-order mark): a member's value is put in place of
/// the one there, a new member goes after the last on a line of its own, indented as the others,
/// and a dropped member takes its comma with it. The one splicer for every file the tools write
/// back into (a level's par, the editor's board and name).
/// </summary>
internal static class JsonSplice
{
    private static readonly JsonReaderOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The top-level members of a JSON object, with where each key and value lie; null when the
    /// bytes hold no object, or, with <paramref name="wholeOnly"/>, no whole one (cut short, junk
    /// after it). Without it, the members read whole before the fault.
    /// </summary>
    public static List<Member>? Members(byte[] bytes, bool wholeOnly = true)
    {
        var bom = BomOf(bytes);
        var json = bytes.AsSpan(bom);
        var reader = new Utf8JsonReader(json, s_options);
        var members = new List<Member>();
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                var keyStart = (int)reader.TokenStartIndex;
                reader.Read();
                var valueStart = (int)reader.TokenStartIndex;
                reader.Skip();
                var valueEnd = reader.TokenType is JsonTokenType.EndArray or JsonTokenType.EndObject
                    ? (int)reader.TokenStartIndex + 1
                    : (int)reader.BytesConsumed;
                members.Add(new Member(key, bom + keyStart, bom + valueStart, bom + valueEnd, IndentOf(json, keyStart), ColumnOf(json, valueStart)));
            }

            // Only a whole object is spliced: trailing junk means the file is rewritten.
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return wholeOnly ? null : members;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return wholeOnly ? null : members;
        }

        return members;
    }

    /// <summary>
    /// <paramref name="original"/> (whose <see cref="Members"/> are <paramref name="members"/>) with
    /// each change made: a key's value set to the text its function gives (called with the column
    /// the value starts at, for values of several lines), added when the object has no such key, or
    /// dropped when the function is null. Changes are made in the order given for keys added.
    /// </summary>
    public static byte[] Splice(byte[] original, IReadOnlyList<Member> members, IEnumerable<(string Key, Func<int, string>? Value)> changes)
    {
        var newline = original.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
        var edits = new List<(int from, int to, string text)>();
        // Indented as the first member on a line of its own: one may share the brace's line.
        var indent = members.Select(m => m.Indent).FirstOrDefault(i => i is not null);
        foreach (var (key, value) in changes)
        {
            var index = IndexOf(members, key);
            if (index >= 0 && value is null)
            {
                edits.Add(Cut(members, index));
            }
            else if (index >= 0)
            {
                var member = members[index];
                edits.Add((member.ValueStart, member.ValueEnd, value!(member.Column)));
            }
            else if (value is not null && members.Count == 0)
            {
                // An empty object: the member goes straight inside its braces.
                var open = OpenOf(original) + 1;
                edits.Add((open, open, $" \"{key}\": {value(key.Length + 5)} "));
            }
            else if (value is not null)
            {
                var lead = indent is not null ? newline + indent : " ";
                var column = (indent?.Length ?? 0) + key.Length + 4;
                var end = members[^1].ValueEnd;
                edits.Add((end, end, $",{lead}\"{key}\": {value(column)}"));
            }
        }

        // Later edits first, so earlier offsets stay good; two added members keep their order.
        var ordered = edits.Select((e, i) => (e, i)).OrderByDescending(p => p.e.from).ThenByDescending(p => p.i).Select(p => p.e);
        var bytes = original.ToList();
        foreach (var (from, to, text) in ordered)
        {
            bytes.RemoveRange(from, to - from);
            bytes.InsertRange(from, Encoding.UTF8.GetBytes(text));
        }

        return bytes.ToArray();
    }

    /// <summary>The bytes without the top-level member <paramref name="key"/>; null when they hold none (or are no whole object).</summary>
    public static byte[]? Without(byte[] bytes, string key)
    {
        var members = Members(bytes);
        var index = members is null ? -1 : IndexOf(members, key);
        if (index < 0)
        {
            return null;
        }

        var (from, to, _) = Cut(members!, index);
        return [.. bytes.AsSpan(0, from), .. bytes.AsSpan(to)];
    }

    private static int IndexOf(IReadOnlyList<Member> members, string key)
    {
        for (var i = 0; i < members.Count; i++)
        {
            if (members[i].Key == key)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>What dropping member <paramref name="index"/> takes: from the end of the member before to this one's end, so the commas stay right.</summary>
    private static (int from, int to, string text) Cut(IReadOnlyList<Member> members, int index)
    {
        var member = members[index];
        return index > 0
            ? (members[index - 1].ValueEnd, member.ValueEnd, "")
            : (member.KeyStart, members.Count > 1 ? members[1].KeyStart : member.ValueEnd, "");
    }

    private static int BomOf(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;

    private static int OpenOf(byte[] bytes)
    {
        var bom = BomOf(bytes);
        var reader = new Utf8JsonReader(bytes.AsSpan(bom), s_options);
        reader.Read();
        return bom + (int)reader.TokenStartIndex;
    }

    /// <summary>The spaces before a key that starts its own line; null when it shares its line with the brace.</summary>
    private static string? IndentOf(ReadOnlySpan<byte> json, int at)
    {
        var start = at;
        while (start > 0 && json[start - 1] is (byte)' ' or (byte)'\t')
        {
            start--;
        }

        return start == 0 || json[start - 1] is (byte)'\n' or (byte)'\r' ? Encoding.UTF8.GetString(json[start..at]) : null;
    }

    private static int ColumnOf(ReadOnlySpan<byte> json, int at)
    {
        var lineStart = json[..at].LastIndexOf((byte)'\n') + 1;
        return Encoding.UTF8.GetCharCount(json[lineStart..at]);
    }

    /// <summary>One top-level member: its key, where the key and the value start and end (in the whole bytes), the key's indent and the value's column.</summary>
    internal sealed record Member(string Key, int KeyStart, int ValueStart, int ValueEnd, string? Indent, int Column);
}

using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Undertow.Game.Content;
using Member = Undertow.Game.Content.JsonSplice.Member;

namespace Undertow.Game.Workshop;

/// <summary>
/// Writes a level file. A new file gets the shipped files' layout; a file opened for editing keeps
/// every byte outside the members the editor owns ("name", "grid", "par"): camera, follow, bounds,
/// tutorial, comments and spacing stay as the designer wrote them (<see cref="JsonSplice"/>).
/// </summary>
public static class LevelText
{
    private static readonly JsonReaderOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Names are written as typed (an apostrophe, an accent), escaped only where JSON needs it.
    private static readonly WorkshopJsonContext s_strings = new(new JsonSerializerOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>
    /// The bytes of a level file with these members: spliced into <paramref name="original"/> when it
    /// holds a JSON object, else a new file. <paramref name="name"/> null leaves the name as it is
    /// (or absent); <paramref name="par"/> null drops a stored par, which a new grid would make wrong,
    /// unless <paramref name="keepPar"/>. A file cut short keeps every member read whole before the cut.
    /// </summary>
    public static byte[] Write(byte[]? original, string? name, IReadOnlyList<string> rows, int? par, bool keepPar = false)
    {
        if (original is not null && Members(original) is null && Rebuilt(original) is { } whole)
        {
            original = whole;
        }

        if (original is not null && Members(original) is { } members)
        {
            return Splice(original, members, name, rows, par, keepPar);
        }

        var text = new StringBuilder("{\n");
        if (name is not null)
        {
            text.Append("  \"name\": ").Append(Quote(name)).Append(",\n");
        }

        text.Append("  \"grid\": ").Append(Grid(rows, "  \"grid\": ".Length));
        if (par is { } p)
        {
            text.Append(",\n  \"par\": ").Append(p.ToString(CultureInfo.InvariantCulture));
        }

        text.Append("\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The name stored in a level file's bytes (read before any fault further on); null when it has none or is not an object.</summary>
    public static string? NameIn(byte[] bytes)
    {
        try
        {
            if (Members(bytes, wholeOnly: false) is not { } members || members.Find(m => m.Key == "name") is not { } member)
            {
                return null;
            }

            var reader = new Utf8JsonReader(bytes.AsSpan(member.ValueStart, member.ValueEnd - member.ValueStart), s_options);
            return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        }
        catch (InvalidOperationException)
        {
            // An escape of half a character ("\ud800") is no text: the loader names the fault.
            return null;
        }
    }

    /// <summary>The bytes without the top-level member <paramref name="key"/>; null when they hold none (or are no whole object).</summary>
    public static byte[]? Without(byte[] bytes, string key) => JsonSplice.Without(bytes, key);

    /// <summary>
    /// The bytes with the top-level member <paramref name="key"/> set to the JSON text
    /// <paramref name="json"/> (added after the last member when absent), or taken out when
    /// <paramref name="json"/> is null; every other byte as it was. Null when the bytes are no whole object.
    /// </summary>
    public static byte[]? WithMember(byte[] bytes, string key, string? json) =>
        Members(bytes) is { } members ? JsonSplice.Splice(bytes, members, [(key, json is null ? null : _ => json)]) : null;

    /// <summary>The JSON text of the top-level member <paramref name="key"/> as the file writes it; null when it has none (or is no whole object).</summary>
    public static string? MemberText(byte[] bytes, string key) =>
        Members(bytes) is { } members && members.Find(m => m.Key == key) is { } member
            ? Encoding.UTF8.GetString(bytes.AsSpan(member.ValueStart, member.ValueEnd - member.ValueStart))
            : null;

    /// <summary>The bytes as a whole object: a file cut short keeps the members read whole before the cut; bytes with none are given back as they are.</summary>
    public static byte[] Whole(byte[] bytes) => Members(bytes) is null && Rebuilt(bytes) is { } whole ? whole : bytes;

    /// <summary>The file's grid says these rows square for square (its spacing aside).</summary>
    public static bool SameGrid(byte[] bytes, IReadOnlyList<string> rows) =>
        Members(bytes) is { } members && SameSquares(bytes, members.Find(m => m.Key == "grid"), rows);

    internal static string Quote(string text) => JsonSerializer.Serialize(text, s_strings.String);

    /// <summary>The grid's rows, one a line, lined up under the first one's opening quote.</summary>
    private static string Grid(IReadOnlyList<string> rows, int column)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < rows.Count; i++)
        {
            if (i > 0)
            {
                text.Append(",\n").Append(' ', column + 1);
            }

            text.Append(Quote(rows[i]));
        }

        return text.Append(']').ToString();
    }

    private static byte[] Splice(byte[] original, List<Member> members, string? name, IReadOnlyList<string> rows, int? par, bool keepPar)
    {
        var newline = original.AsSpan().IndexOf("\r\n"u8) >= 0 ? "\r\n" : "\n";
        var changes = new List<(string, Func<int, string>?)>();
        if (name is not null && NameIn(original) != name)
        {
            changes.Add(("name", _ => Quote(name)));
        }

        // A grid that says the same square for square keeps its own spacing.
        var grid = members.Find(m => m.Key == "grid");
        if (!SameSquares(original, grid, rows))
        {
            var spaced = Respace(rows, StrideOf(original, grid));
            changes.Add(("grid", column => Grid(spaced, column).Replace("\n", newline, StringComparison.Ordinal)));
        }

        if (!keepPar || par is not null)
        {
            changes.Add(("par", par is { } p ? _ => p.ToString(CultureInfo.InvariantCulture) : null));
        }

        return JsonSplice.Splice(original, members, changes);
    }

    private static bool SameSquares(byte[] bytes, Member? grid, IReadOnlyList<string> rows)
    {
        if (grid is null)
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(grid.ValueStart, grid.ValueEnd - grid.ValueStart));
            var array = document.RootElement;
            if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != rows.Count)
            {
                return false;
            }

            var i = 0;
            foreach (var row in array.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.String || !Tokens(row.GetString()!).SequenceEqual(Tokens(rows[i++])))
                {
                    return false;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>How far apart the first row of the file's grid sets its squares ("E . F": 2, "E  .  F": 3); null when it cannot tell.</summary>
    private static int? StrideOf(byte[] bytes, Member? grid)
    {
        if (grid is null)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes.AsMemory(grid.ValueStart, grid.ValueEnd - grid.ValueStart));
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.GetArrayLength() == 0
                || document.RootElement[0].ValueKind != JsonValueKind.String)
            {
                return null;
            }

            var row = document.RootElement[0].GetString()!;
            var first = row.Length - row.TrimStart().Length;
            var gap = row.IndexOfAny([' ', '\t'], first);
            var second = gap < 0 ? -1 : row.AsSpan(gap).IndexOfAnyExcept(' ', '\t');
            return second < 0 ? null : gap + second - first;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The rows with their squares set <paramref name="stride"/> apart, or wider where a square needs it, so columns line up as the file had them.</summary>
    private static IReadOnlyList<string> Respace(IReadOnlyList<string> rows, int? stride)
    {
        if (stride is not { } apart)
        {
            return rows;
        }

        var tokens = rows.Select(Tokens).ToArray();
        var widest = tokens.Max(t => t.Length == 0 ? 0 : t.Max(x => x.Length));
        apart = Math.Max(apart, widest + 1);
        return tokens.Select(t => string.Join("", t.Select((x, i) => i < t.Length - 1 ? x.PadRight(apart) : x))).ToArray();
    }

    private static string[] Tokens(string row) => row.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A file cut short (or with junk after a member) as a whole object of the members read whole
    /// before the fault, each as the file wrote it; null when not one could be read.
    /// </summary>
    private static byte[]? Rebuilt(byte[] bytes)
    {
        var members = Members(bytes, wholeOnly: false);
        if (members is null || members.Count == 0)
        {
            return null;
        }

        var text = new StringBuilder("{\n");
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            text.Append("  ").Append(Encoding.UTF8.GetString(bytes.AsSpan(m.KeyStart, m.ValueEnd - m.KeyStart)));
            text.Append(i < members.Count - 1 ? ",\n" : "\n");
        }

        return Encoding.UTF8.GetBytes(text.Append("}\n").ToString());
    }

    /// <summary>The top-level members of a JSON object; null when the bytes are no object, none at all, or (<paramref name="wholeOnly"/>) no whole one.</summary>
    private static List<Member>? Members(byte[] bytes, bool wholeOnly = true) =>
        JsonSplice.Members(bytes, wholeOnly) is { Count: > 0 } members ? members : null;
}

using System.Text.Json;
using Undertow.Game.Content;

namespace Undertow.Game.Workshop;

/// <summary>
/// As much of a level file's grid as can be read from a file the loader refuses: rows read one by
/// one up to the first fault of the text, a square that is no token read as a plain cell, short rows
/// filled out with cells, so a designer mends the board rather than painting it again.
/// </summary>
public static class ReadableGrid
{
    /// <summary>The board the bytes' grid shows, or null when not one row can be read; the notes say what it could not take.</summary>
    public static (BoardGrid? grid, IReadOnlyList<string> notes) Read(byte[] bytes)
    {
        var notes = new List<string>();
        var rows = Rows(bytes, notes);
        if (rows.Count == 0)
        {
            return (null, notes);
        }

        if (rows.Count > LevelDocument.MaxSide)
        {
            notes.Add($"the grid has {rows.Count} rows: the top {LevelDocument.MaxSide} are shown");
            rows = rows.GetRange(0, LevelDocument.MaxSide);
        }

        var tokens = rows.Select(r => r.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var width = Math.Min(LevelDocument.MaxSide, Math.Max(1, tokens.Max(t => t.Length)));
        if (tokens.Any(t => t.Length > LevelDocument.MaxSide))
        {
            notes.Add($"a row has more than {LevelDocument.MaxSide} squares: the first {LevelDocument.MaxSide} are shown");
        }

        if (tokens.Any(t => t.Length < width))
        {
            notes.Add("rows shorter than the widest are filled out with plain cells on the right");
        }

        var height = tokens.Length;
        var kinds = new SquareKind[width * height];
        var dolls = new DollKind[width * height];
        for (var r = 0; r < height; r++)
        {
            var z = height - 1 - r;
            for (var x = 0; x < Math.Min(width, tokens[r].Length); x++)
            {
                if (LevelLoader.TryParseToken(tokens[r][x], out var kind, out var doll))
                {
                    kinds[(z * width) + x] = kind;
                    dolls[(z * width) + x] = doll;
                }
                else
                {
                    notes.Add($"grid row {r + 1}, square {x + 1}: \"{tokens[r][x]}\" is no square, shown as a plain cell");
                }
            }
        }

        return (BoardGrid.From(width, height, kinds, dolls), notes);
    }

    /// <summary>The grid's rows that are texts, read until the array ends or the text breaks off.</summary>
    private static List<string> Rows(byte[] bytes, List<string> notes)
    {
        var rows = new List<string>();
        var bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(bom), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return rows;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isGrid = reader.ValueTextEquals("grid"u8);
                reader.Read();
                if (!isGrid)
                {
                    reader.Skip();
                    continue;
                }

                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    return rows;
                }

                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType == JsonTokenType.String)
                    {
                        rows.Add(reader.GetString()!);
                    }
                    else
                    {
                        notes.Add($"grid row {rows.Count + 1} is no text: left out");
                        reader.Skip();
                    }
                }

                return rows;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            if (rows.Count > 0)
            {
                notes.Add($"the text breaks off after grid row {rows.Count}: the rows before it are shown");
            }
        }

        return rows;
    }

}

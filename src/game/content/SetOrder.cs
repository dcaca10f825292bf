using System.Text;

namespace Undertow.Game.Content;

/// <summary>
/// The play order a level folder states in its <see cref="FileName"/>: one level file a line, the
/// first played first, in stretches. A stretch begun by "climb: TITLE" climbs (no level in it is
/// easier than the one before it, which `check --curve` holds it to); one begun by "stretch: TITLE"
/// is kept as given (the levels that bring the rules in, say). Levels are kept by file name, so an
/// order changed here moves levels without renaming a file a player's progress names. A folder
/// without the file plays its files in name order, as one climb.
/// </summary>
public sealed class SetOrder
{
    /// <summary>The order file's name in a level folder; not a .json file, so it is never read as a level.</summary>
    public const string FileName = "order.txt";

    public const string ClimbHeading = "climb:";

    public const string StretchHeading = "stretch:";

    private const string Header =
        "# The order the game plays the levels of this folder in: one level file a line, the first played first.\n" +
        "# \"climb: TITLE\" begins a stretch in which no level is easier than the one before it (check --curve);\n" +
        "# \"stretch: TITLE\" begins one kept as it is given. Files are never renamed to move a level: progress\n" +
        "# is kept by file name. A level file not named here is played after these, in name order.\n";

    public SetOrder(IReadOnlyList<string> files, IReadOnlyList<SetStretch> stretches)
    {
        Files = files;
        Stretches = stretches;
    }

    /// <summary>The level files named, in play order (plain names).</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The stretches in order, each naming the index in <see cref="Files"/> it begins at; never empty.</summary>
    public IReadOnlyList<SetStretch> Stretches { get; }

    /// <summary>The stretch that level <paramref name="index"/> (0-based) belongs to: the last begun at or before it.</summary>
    public int StretchOf(int index)
    {
        var found = 0;
        for (var s = 0; s < Stretches.Count; s++)
        {
            if (Stretches[s].First <= index)
            {
                found = s;
            }
        }

        return found;
    }

    /// <summary>The folder's order file read and checked, or null when the folder has none.</summary>
    /// <exception cref="ContentException">The file cannot be read, or names a file wrongly (line and fault).</exception>
    public static SetOrder? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return null;
        }

        return Parse(path, JsonNode.ReadFile(path), name => File.Exists(Path.Combine(folder, name)));
    }

    /// <summary>Reads an order file's text; <paramref name="exists"/> says whether a level file of that name is in the folder.</summary>
    /// <exception cref="ContentException">A line names no level file of the folder, one twice, or one with a folder.</exception>
    public static SetOrder Parse(string path, byte[] bytes, Func<string, bool> exists)
    {
        var files = new List<string>();
        var stretches = new List<SetStretch>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var lines = Encoding.UTF8.GetString(bytes).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            var number = i + 1;
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (Heading(line) is { } heading)
            {
                if (heading.Title.Length == 0)
                {
                    throw new ContentException(path, number, $"\"{line}\" begins a stretch with no title; write one after the colon");
                }

                stretches.Add(new SetStretch(heading.Title, heading.Climbs, files.Count, number));
                continue;
            }

            if (line.IndexOfAny(['/', '\\']) >= 0 || !line.EndsWith(".json", StringComparison.Ordinal) || line.StartsWith('.'))
            {
                throw new ContentException(path, number, $"\"{line}\" is no level file's plain name (one ending in .json, without a folder), nor a \"{ClimbHeading}\" or \"{StretchHeading}\" heading");
            }

            if (seen.TryGetValue(line, out var first))
            {
                throw new ContentException(path, number, $"names {line} again (first on line {first}); a level has one place in the set");
            }

            if (!exists(line))
            {
                throw new ContentException(path, number, $"names {line}, which is not a level file of the folder");
            }

            seen[line] = number;
            files.Add(line);
        }

        if (stretches.Count == 0 || stretches[0].First > 0)
        {
            // Levels before any heading climb, as a folder with no order file does.
            stretches.Insert(0, new SetStretch("", Climbs: true, 0, 0));
        }

        return new SetOrder(files, stretches);
    }

    /// <summary>The file's text for this order: the header that explains it, then each stretch's heading and its files.</summary>
    public string Format()
    {
        var text = new StringBuilder(Header);
        for (var s = 0; s < Stretches.Count; s++)
        {
            var stretch = Stretches[s];
            var end = s + 1 < Stretches.Count ? Stretches[s + 1].First : Files.Count;
            if (stretch.Title.Length > 0)
            {
                text.Append('\n').Append(stretch.Climbs ? ClimbHeading : StretchHeading).Append(' ').Append(stretch.Title).Append('\n');
            }

            for (var i = stretch.First; i < end; i++)
            {
                text.Append(Files[i]).Append('\n');
            }
        }

        return text.ToString();
    }

    private static (string Title, bool Climbs)? Heading(string line)
    {
        if (line.StartsWith(ClimbHeading, StringComparison.OrdinalIgnoreCase))
        {
            return (line[ClimbHeading.Length..].Trim(), true);
        }

        if (line.StartsWith(StretchHeading, StringComparison.OrdinalIgnoreCase))
        {
            return (line[StretchHeading.Length..].Trim(), false);
        }

        return null;
    }
}

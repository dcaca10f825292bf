/*
 * Turns a folder of level files into checked definitions, stopping at the first fault with an
 * exception. LoadFolder takes the play order from Files and passes each file through Load to
 * Parse, where ReadGrid creates the definition and the other readers fill in its optional parts.
 * Faults that show only between levels are looked for by SetFaults once all of them are loaded.
 * The class keeps no state between calls: the tutorials read so far live in a dictionary the
 * caller hands in, which ReadTutorial adds to.
 */
using System.Numerics;
using System.Text.Json;
using Undertow.Game.Input;

namespace Undertow.Game.Content;

/// <summary>
/// Reads and checks the level files of a folder, in file-name order. Every fault is reported
/// with the file, the line and, for the grid, the row and square.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// Quoted when a token is refused; it has to change together with TryParseToken and ParseDoll,
    /// which hold the actual rules.
    /// </summary>
    private const string TokenHelp = "a square is '.', 'E', 'F' or '#', optionally followed by 'C' or 'S'; 'C' and 'S' alone stand on a plain cell";

    public static List<LevelDefinition> LoadFolder(string folder, string tutorialsFolder)
    {
        var files = Files(folder);
        // One dictionary serves the whole folder, so a tutorial that several levels name is read
        // once and those levels share the same Tutorial object.
        var tutorials = new Dictionary<string, Tutorial>(StringComparer.Ordinal);
        var levels = new List<LevelDefinition>(files.Length);
        foreach (var file in files)
        {
            levels.Add(Load(file, tutorialsFolder, tutorials));
        }

        // The pattern matches when there is at least one fault. Only the first is thrown; a caller
        // that wants the whole list calls SetFaults itself.
        if (SetFaults(levels) is [var first, ..])
        {
            throw first;
        }

        return levels;
    }

    /// <summary>
    /// What is wrong across a set rather than in one file: a former file name ("formerly") that is
    /// the name of a level in the set, or that two levels both claim; either would hand one
    /// player's record to two levels.
    /// </summary>
    public static IReadOnlyList<ContentException> SetFaults(IReadOnlyList<LevelDefinition> levels)
    {
        var faults = new List<ContentException>();
        // All current names are gathered before the loop, so a former name is also checked against
        // levels that come later in the list. The comparison is ordinal, so names differing only
        // in case count as different.
        var current = new HashSet<string>(levels.Select(l => l.FileName), StringComparer.Ordinal);
        var claimed = new Dictionary<string, LevelDefinition>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            foreach (var former in level.FormerFiles)
            {
                if (current.Contains(former))
                {
                    faults.Add(new ContentException(level.FilePath, level.FormerFilesLine, $"\"formerly\" names {former}, which is a level of this set; a file name another level has now cannot carry this one's record"));
                }
                else if (!claimed.TryAdd(former, level))
                {
                    // TryAdd leaves the first claimant in place, so the fault is reported on the
                    // later level and the message names the earlier one.
                    faults.Add(new ContentException(level.FilePath, level.FormerFilesLine, $"\"formerly\" names {former}, which {claimed[former].FileName} names too; a former file's record goes to one level"));
                }
            }
        }

        return faults;
    }

    /// <summary>
    /// The level files of <paramref name="folder"/> in play order: as its order file states
    /// (<see cref="SetOrder"/>), then any file it does not name, in name order; without one, their names' order.
    /// </summary>
    /// <exception cref="ContentException">The folder is missing, unreadable or holds no level file, or its order file is at fault.</exception>
    public static string[] Files(string folder)
    {
        // The names are read first even when an order file exists, so a missing or empty folder is
        // reported before the order file is looked at.
        var files = NameOrder(folder);
        if (SetOrder.Read(folder) is not { } order)
        {
            return files;
        }

        var listed = new HashSet<string>(order.Files, StringComparer.Ordinal);
        // With a, b and c in the folder and an order file naming b then a, the result is b, a, c:
        // the files left over keep the name order they already have.
        return [.. order.Files.Select(f => Path.Combine(folder, f)), .. files.Where(f => !listed.Contains(Path.GetFileName(f)))];
    }

    /// <summary>The level files of <paramref name="folder"/> in their names' order, whatever its order file says.</summary>
    /// <exception cref="ContentException">The folder is missing, unreadable or holds no level file.</exception>
    public static string[] NameOrder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new ContentException(folder, 0, "the level folder does not exist");
        }

        string[] files;
        try
        {
            // Failures of access or reading become a ContentException naming the folder, so
            // callers handle one kind of fault; other exceptions pass through.
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(folder, 0, $"the level folder cannot be read: {e.Message}");
        }

        // The order GetFiles returns is not guaranteed, and an ordinal sort does not vary with the
        // machine's culture. It compares character by character, so "10.json" comes before
        // "2.json" while "002.json" comes before "010.json".
        Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(a), Path.GetFileName(b)));
        if (files.Length == 0)
        {
            throw new ContentException(folder, 0, "the level folder holds no level files (*.json)");
        }

        return files;
    }

    /// <summary>
    /// Only reads the bytes; every check is in Parse, so a level loaded from disk and one held by
    /// the editor meet the same rules.
    /// </summary>
    public static LevelDefinition Load(string file, string tutorialsFolder, Dictionary<string, Tutorial> tutorials) =>
        Parse(file, JsonNode.ReadFile(file), tutorialsFolder, tutorials);

    /// <summary>Reads a level from its text as it would be saved to <paramref name="file"/>: the editor checks a board before it is written.</summary>
    public static LevelDefinition Parse(string file, byte[] bytes, string tutorialsFolder, Dictionary<string, Tutorial> tutorials)
    {
        var root = JsonNode.Parse(file, bytes);
        var section = new ContentSection(root, file, "");
        // A level without a "name" is called after its file: "012-reef.json" gives "012-reef".
        var name = section.String("name", Path.GetFileNameWithoutExtension(file));
        // The grid has to come before the other keys: ReadGrid creates the definition they are
        // stored on, and ReadDecoys needs its size and squares.
        var level = ReadGrid(file, root, section.Take("grid"), name);

        if (section.Take("tutorial") is { } tutorialNode)
        {
            ReadTutorial(level, tutorialNode, tutorialsFolder, tutorials);
        }

        if (section.Take("teaches") is { } teachesNode)
        {
            level.Teaches = ReadTeaches(teachesNode);
        }

        if (section.Take("formerly") is { } formerNode)
        {
            level.FormerFiles = ReadFormerFiles(level, formerNode);
            level.FormerFilesLine = formerNode.Line;
        }

        var camera = section.Section("camera");
        // Without a "camera" key the pose stays null, which means automatic framing. With one,
        // both vectors are required, so the zero fallbacks passed below never stand in for a
        // missing key.
        if (section.Has("camera"))
        {
            if (!camera.Has("position") || !camera.Has("euler"))
            {
                throw root.Get("camera")!.Fault("\"camera\" needs both \"position\" and \"euler\"");
            }

            level.Camera = new CameraPose(
                camera.Vector3("position", Vector3.Zero),
                camera.Vector3("euler", Vector3.Zero),
                camera.Has("fov") ? camera.Float("fov", 0f, min: 1f, max: 179f) : null);
        }

        camera.Done();
        level.Follow = section.Bool("follow", false);
        // Has separates a file without a par, which gives null, from one that states it; the
        // fallback 0 is therefore not stored for a missing key.
        level.Par = section.Has("par") ? section.Int("par", 0, min: 1) : null;
        if (section.Take("decoys") is { } decoys)
        {
            level.Decoys = ReadDecoys(level, decoys);
        }

        // Each axis is optional by itself: a level may limit x and leave z null.
        var bounds = section.Section("bounds");
        if (bounds.Has("x"))
        {
            level.HorizontalBounds = ReadBounds(bounds, "x");
        }

        if (bounds.Has("z"))
        {
            level.VericalBounds = ReadBounds(bounds, "z");
        }

        bounds.Done();
        // Comes after all the level's keys have been asked for; reading of a new key belongs above
        // this call.
        section.Done();
        return level;
    }

    /// <summary>Squares of sharks and nets kept on purpose though they change nothing, as [x, z] in the coordinates `simulate` prints.</summary>
    private static (int X, int Z)[] ReadDecoys(LevelDefinition level, JsonNode node)
    {
        const string Shape = "\"decoys\" should be a list of squares, each [x, z] with x from the left and z from the bottom row, as `simulate` prints them";
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Fault(Shape);
        }

        var decoys = new List<(int X, int Z)>();
        foreach (var item in node.Items)
        {
            // An entry must be exactly two whole numbers. Comparing with the floor lets 2.0
            // through and refuses 2.5, so the casts to int further down lose nothing.
            if (item.Kind != JsonValueKind.Array || item.Items.Count != 2 || !item.Items.TrueForAll(n => n.Kind == JsonValueKind.Number && n.Number == Math.Floor(n.Number)))
            {
                throw item.Fault(Shape);
            }

            var (x, z) = (item.Items[0].Number, item.Items[1].Number);
            // The range is tested on the numbers as read, before any cast, so a huge value is
            // refused here rather than overflowing an int. SquareAt also relies on it, as it
            // computes an index without checking the coordinates.
            if (x < 0 || z < 0 || x >= level.Width || z >= level.Height)
            {
                throw item.Fault($"decoy [{x}, {z}] is off the board, which is {level.Width} squares wide (x 0 to {level.Width - 1}) and {level.Height} high (z 0 to {level.Height - 1})");
            }

            var square = level.SquareAt((int)x, (int)z);
            // A shark counts on whatever square it stands, and a net counts with or without a doll
            // on it.
            if (square.Doll != DollKind.Shark && square.Kind != SquareKind.Fishnet)
            {
                // The message also gives the place as the grid is written, counted from 1 at the
                // top: on a board 5 high, z 0 is row 5 and z 4 is row 1.
                throw item.Fault($"decoy [{x}, {z}] names neither a shark nor a net (grid row {level.Height - z}, square {x + 1}); a decoy is a shark or a net kept on purpose");
            }

            if (decoys.Contains(((int)x, (int)z)))
            {
                throw item.Fault($"decoy [{x}, {z}] is named twice");
            }

            decoys.Add(((int)x, (int)z));
        }

        return decoys.ToArray();
    }

    /// <summary>
    /// Reads one axis as a minimum in X and a maximum in Y. Equal values are allowed, so [3, 3]
    /// passes and [4, 3] is refused. Callers check that the axis is present first.
    /// </summary>
    private static Vector2 ReadBounds(ContentSection bounds, string axis)
    {
        var value = bounds.Vector2(axis, Vector2.Zero);
        if (value.X > value.Y)
        {
            // The node is fetched again only to attach the fault to it.
            throw bounds.Take(axis)!.Fault($"\"bounds.{axis}\" is [{value.X}, {value.Y}]; the minimum comes first");
        }

        return value;
    }

    /// <summary>
    /// Keeps the mechanics in the order the file lists them; an empty list is accepted and teaches
    /// nothing.
    /// </summary>
    private static Mechanic[] ReadTeaches(JsonNode node)
    {
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Fault($"\"teaches\" should be a list of the mechanics this level brings in ({MechanicNames.Known}), not {JsonNode.Describe(node.Kind)}");
        }

        var taught = new List<Mechanic>(node.Items.Count);
        foreach (var item in node.Items)
        {
            if (item.Kind != JsonValueKind.String)
            {
                throw item.Fault($"\"teaches\" holds {JsonNode.Describe(item.Kind)}; each entry is the name of a mechanic ({MechanicNames.Known})");
            }

            // The match is exact, including case: "sharks" is known and "Sharks" is not.
            if (!MechanicNames.TryParse(item.String, out var mechanic))
            {
                throw item.Fault($"\"teaches\" names \"{item.String}\", which is no mechanic; the known ones are {MechanicNames.Known}");
            }

            if (taught.Contains(mechanic))
            {
                throw item.Fault($"\"teaches\" names \"{item.String}\" twice");
            }

            taught.Add(mechanic);
        }

        return taught.ToArray();
    }

    /// <summary>
    /// Checks what can be judged from one file alone; clashes with other levels are left to
    /// SetFaults.
    /// </summary>
    private static string[] ReadFormerFiles(LevelDefinition level, JsonNode node)
    {
        const string Help = "a list of the file names this level had before, such as [\"012-the-long-way-round.json\"]";
        if (node.Kind != JsonValueKind.Array)
        {
            throw node.Fault($"\"formerly\" should be {Help}, not {JsonNode.Describe(node.Kind)}");
        }

        var names = new List<string>(node.Items.Count);
        foreach (var item in node.Items)
        {
            if (item.Kind != JsonValueKind.String)
            {
                throw item.Fault($"\"formerly\" holds {JsonNode.Describe(item.Kind)}; it should be {Help}");
            }

            var name = item.String!;
            // The names are later compared with FileName, which never has a folder. Both kinds of
            // slash are refused on every platform, and the ending is case-sensitive, so "a.JSON"
            // is refused as well.
            if (name.IndexOfAny(['/', '\\']) >= 0 || name.StartsWith('.') || !name.EndsWith(".json", StringComparison.Ordinal))
            {
                throw item.Fault($"\"formerly\" names \"{name}\"; each entry is a level file's plain name, ending in .json, without a folder");
            }

            // SetFaults would find this too, but only across a set; here it is also caught when a
            // single level is parsed, as the editor does.
            if (string.Equals(name, level.FileName, StringComparison.Ordinal))
            {
                throw item.Fault($"\"formerly\" names the file's own name, {name}");
            }

            if (names.Contains(name))
            {
                throw item.Fault($"\"formerly\" names {name} twice");
            }

            names.Add(name);
        }

        return names.ToArray();
    }

    private static void ReadTutorial(LevelDefinition level, JsonNode node, string tutorialsFolder, Dictionary<string, Tutorial> tutorials)
    {
        if (node.Kind != JsonValueKind.String || string.IsNullOrWhiteSpace(node.String))
        {
            throw node.Fault("\"tutorial\" should be the name of a file in the tutorials folder");
        }

        var tutorialName = node.String!;
        // The name becomes part of a path below, so slashes and a leading dot, as in "..", are
        // refused before the path is built.
        if (tutorialName.IndexOfAny(['/', '\\']) >= 0 || tutorialName.StartsWith('.'))
        {
            throw node.Fault($"\"tutorial\" is \"{tutorialName}\"; it should be a plain name, without a folder");
        }

        // The key is the name without its folder, so one dictionary must be used with only one
        // tutorials folder.
        if (!tutorials.TryGetValue(tutorialName, out var tutorial))
        {
            var tutorialFile = Path.Combine(tutorialsFolder, tutorialName + ".json");
            if (!File.Exists(tutorialFile))
            {
                throw node.Fault($"tutorial \"{tutorialName}\" has no file: {tutorialFile} is missing");
            }

            tutorial = TutorialLoader.Load(tutorialFile);
            // Added only after loading has succeeded, so a faulty tutorial leaves no entry behind.
            tutorials.Add(tutorialName, tutorial);
        }

        level.TutorialName = tutorialName;
        level.Tutorial = tutorial;
    }

    private static LevelDefinition ReadGrid(string file, JsonNode root, JsonNode? grid, string name)
    {
        // With no grid there is no node to point at, so the fault is placed on the root.
        if (grid is null)
        {
            throw root.Fault("a level needs a \"grid\": a list of rows, the top row first");
        }

        if (grid.Kind != JsonValueKind.Array || grid.Items.Count == 0)
        {
            throw grid.Fault("\"grid\" should be a list of rows (texts), the top row first");
        }

        var height = grid.Items.Count;
        if (height > ContentLimits.MaxRows)
        {
            throw grid.Fault($"the grid has {height} rows; a board has at most {ContentLimits.MaxRows}");
        }

        // Minus one means no row has been read yet. The first row sets the width, which is at
        // least 1 because empty rows are refused, and later rows must match it.
        var width = -1;
        var dolls = 0;
        var squares = new List<LevelSquare>();
        (int row, int square)? character = null;
        for (var r = 0; r < height; r++)
        {
            var rowNode = grid.Items[r];
            if (rowNode.Kind != JsonValueKind.String)
            {
                throw rowNode.Fault($"grid row {r + 1} should be a text, not {JsonNode.Describe(rowNode.Kind)}");
            }

            // A null separator splits at any white space and empty pieces are dropped, so rows may
            // be padded to line up: " .   E " is two squares.
            var tokens = rowNode.String!.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0)
            {
                throw rowNode.Fault($"grid row {r + 1} is empty");
            }

            if (tokens.Length > ContentLimits.MaxColumns)
            {
                throw rowNode.Fault($"grid row {r + 1} has {tokens.Length} squares; a board has at most {ContentLimits.MaxColumns} in a row");
            }

            if (width < 0)
            {
                width = tokens.Length;
            }
            else if (tokens.Length != width)
            {
                throw rowNode.Fault($"grid row {r + 1} has {tokens.Length} squares, but row 1 has {width}; every row must be as wide");
            }

            // Rows are written from the top while z counts from the bottom: with 3 rows, r 0 is z
            // 2 and r 2 is z 0.
            var z = height - 1 - r;
            for (var x = 0; x < tokens.Length; x++)
            {
                var where = $"grid row {r + 1}, square {x + 1}";
                if (!TryParseToken(tokens[x], out var kind, out var doll))
                {
                    throw rowNode.Fault($"{where}: unknown token \"{tokens[x]}\" ({TokenHelp})");
                }

                // TryParseToken accepts "#C" and "#S" as spelling; this is where they are refused.
                if (kind == SquareKind.Placeholder && doll != DollKind.None)
                {
                    throw rowNode.Fault($"{where}: \"{tokens[x]}\" puts a doll on a placeholder, which has no cell to stand in");
                }

                if (doll == DollKind.Character)
                {
                    if (character is { } first)
                    {
                        throw rowNode.Fault($"{where}: a second character; the first is at row {first.row}, square {first.square}, and a level has exactly one");
                    }

                    // Kept counted from 1, as the message about a second character prints it.
                    character = (r + 1, x + 1);
                }

                // The count goes up only when the square has a doll, because && skips the
                // increment otherwise. Exactly MaxDolls dolls are still accepted.
                if (doll != DollKind.None && ++dolls > ContentLimits.MaxDolls)
                {
                    throw rowNode.Fault($"{where}: doll {dolls}; a board has at most {ContentLimits.MaxDolls} (the character and the sharks)");
                }

                // Squares must be added row by row from the top and by rising x, since SquareAt
                // finds them by position: on a board 4 wide and 3 high, (1, 2) is index 1 and (1,
                // 0) is index 9.
                squares.Add(new LevelSquare(x, z, kind, doll));
            }
        }

        // A second character was already refused inside the loop, so passing this check leaves
        // exactly one.
        if (character is null)
        {
            throw grid.Fault("the grid has no character ('C'); a level has exactly one");
        }

        return new LevelDefinition(file, name, width, height, squares.ToArray());
    }

    /// <summary>Reads one square of a grid row, such as ".", "E", "FS", "#" or "C".</summary>
    internal static bool TryParseToken(string token, out SquareKind kind, out DollKind doll)
    {
        // These defaults are the answer for a lone "C" or "S": a doll on a plain cell. After a
        // false return the outputs may be half set, as "EX" leaves Exit in kind, so they count
        // only when the result is true.
        kind = SquareKind.Cell;
        doll = DollKind.None;
        if (token.Length == 0 || token.Length > 2)
        {
            return false;
        }

        // Has to come before the switch, which knows only square kinds and would refuse "C" and
        // "S". "C" and ".C" give the same square.
        if (token.Length == 1 && ParseDoll(token[0]) is { } alone)
        {
            doll = alone;
            return true;
        }

        switch (token[0])
        {
            case '.':
                kind = SquareKind.Cell;
                break;
            case 'E':
                kind = SquareKind.Exit;
                break;
            case 'F':
                kind = SquareKind.Fishnet;
                break;
            case '#':
                kind = SquareKind.Placeholder;
                break;
            default:
                return false;
        }

        if (token.Length == 2)
        {
            // The second letter must be a doll: "FS" is a net with a shark on it, while "FE" is
            // refused. "CS" never gets this far, because "C" is no square kind.
            if (ParseDoll(token[1]) is not { } onTop)
            {
                return false;
            }

            doll = onTop;
        }

        return true;
    }

    /// <summary>
    /// Null means the letter is no doll, which lets both callers test with a pattern; lower-case
    /// letters are not accepted.
    /// </summary>
    private static DollKind? ParseDoll(char c) => c switch
    {
        'C' => DollKind.Character,
        'S' => DollKind.Shark,
        _ => null,
    };
}

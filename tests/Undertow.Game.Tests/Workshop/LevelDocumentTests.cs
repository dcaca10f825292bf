/*
 * Exercises the level editor's document: opening a file, painting, undoing, and saving back
 * without disturbing what the editor does not own. Most tests write or copy a file into a
 * temporary folder, edit it through the document, then read the result again with the level loader
 * as an independent judge. Saving is guarded by that loader: a board it refuses leaves the file
 * alone and can be written only as a draft. Damaged files are still opened, with as much of the
 * board as can be read and a fault to show.
 */
using System.Text;
using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

public sealed class LevelDocumentTests : IDisposable
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder of its own and
    /// file names can be reused between tests.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-workshop-");

    /// <summary>
    /// Runs after each case. The folder still holds the test's files, and a delete that is not
    /// recursive would throw on it.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Each text differs in layout, line ends or extra members, because a save has to put the new
    /// grid into the text without rewriting the rest.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        // The shipped layout, with every member the editor does not own.
        "{\n  \"name\": \"Far shore\",\n  \"grid\": [\". . E\",\n           \"S F .\",\n           \"C # .\"],\n  \"tutorial\": \"swipe-up\",\n"
            + "  \"camera\": {\"position\": [1, 9, -5], \"euler\": [60, 0, 0], \"fov\": 55},\n  \"follow\": true,\n  \"bounds\": {\"x\": [-2, 4], \"z\": [-6, 2]}\n}\n",
        // All on one line, the grid last.
        "{ \"follow\": false, \"grid\": [\"E . .\", \". C S\"] }",
        // Comments, Windows line ends and two-letter squares.
        "{\r\n  // the pier is guarded\r\n  \"name\": \"Guarded pier\",\r\n  \"grid\": [\"ES . F\",\r\n           \".  C FS\"],\r\n  \"bounds\": {\"x\": [0, 1]}\r\n}\r\n",
    };

    /// <summary>
    /// The loader reads the file before and after the edits, so the members are compared as the
    /// game sees them and not as text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Load_edit_save_load_gives_the_edited_board_and_keeps_every_other_member(string text)
    {
        var file = Write("level.json", text);
        var before = LevelLoader.Load(file, Tutorials, []);
        var document = LevelDocument.Open(file, Tutorials);
        Assert.Null(document.OpenFault);
        Assert.False(document.IsDirty);
        // Saving what was opened changes not a byte.
        Assert.Equal(Encoding.UTF8.GetBytes(text), document.ToBytes());

        document.Paint(0, 0, Brush.Fishnet);
        document.Paint(document.Grid.Width - 1, document.Grid.Height - 1, Brush.Shark);
        // The width is read again after this: a board 3 wide becomes 4 wide, and the exit painted
        // next lands at x 3, in the last column of the widened board.
        document.Resize(document.Grid.Width + 1, document.Grid.Height);
        document.Paint(document.Grid.Width - 1, 0, Brush.Exit);
        Assert.True(document.TrySave(Tutorials, null, out var fault), fault);

        var after = LevelLoader.Load(file, Tutorials, []);
        Assert.True(BoardGrid.Of(after).SameAs(document.Grid));
        Assert.Equal(before.Name, after.Name);
        Assert.Equal(before.TutorialName, after.TutorialName);
        Assert.Equal(before.Camera, after.Camera);
        Assert.Equal(before.Follow, after.Follow);
        Assert.Equal(before.HorizontalBounds, after.HorizontalBounds);
        Assert.Equal(before.VericalBounds, after.VericalBounds);
        Assert.False(document.IsDirty);
        // What was saved must itself open and come back byte for byte, so saving again would not
        // make the file drift.
        Assert.Equal(File.ReadAllBytes(file), LevelDocument.Open(file, Tutorials).ToBytes());
    }

    [Fact]
    public void A_new_level_is_written_only_when_saved_and_then_loads_as_painted()
    {
        var file = Path.Combine(_folder.FullName, "042-shallow-bay.json");
        var document = LevelDocument.New(file, 5, 6);
        document.Paint(2, 5, Brush.Exit);
        document.Paint(2, 0, Brush.Character);
        document.Paint(4, 3, Brush.Shark);
        // Square and doll are separate layers: the net painted over the shark changes the square
        // and leaves the shark on it, as the check on (4, 3) below expects.
        document.Paint(4, 3, Brush.Fishnet);
        // Neither creating the document nor painting may touch the disk; the file appears only
        // with the save.
        Assert.False(File.Exists(file));

        Assert.True(document.TrySave(Tutorials, null, out var fault), fault);

        var level = LevelLoader.Load(file, Tutorials, []);
        // The name comes from the file name: "042-shallow-bay" loses its number, its hyphen
        // becomes a space and the first letter a capital.
        Assert.Equal("Shallow bay", level.Name);
        Assert.Equal((5, 6), (level.Width, level.Height));
        Assert.Equal(new LevelSquare(4, 3, SquareKind.Fishnet, DollKind.Shark), level.SquareAt(4, 3));
        Assert.True(BoardGrid.Of(level).SameAs(document.Grid));
    }

    [Fact]
    public void Undo_and_redo_take_a_stroke_back_and_forth_as_one_edit()
    {
        var document = LevelDocument.New(Path.Combine(_folder.FullName, "x.json"), 4, 4);
        document.Paint(0, 0, Brush.Character);
        // Kept to compare by reference: undo has to bring back this very grid, so later edits must
        // make new grids and leave this one unchanged.
        var afterFirst = document.Grid;
        // The four paints up to the end of the stroke make one step in the history, not four.
        document.BeginStroke();
        for (var x = 0; x < 4; x++)
        {
            document.Paint(x, 2, Brush.Placeholder);
        }

        document.EndStroke();
        var afterStroke = document.Grid;

        Assert.True(document.Undo());
        Assert.Same(afterFirst, document.Grid);
        Assert.True(document.Redo());
        Assert.Same(afterStroke, document.Grid);
        // Two steps exist, the stroke and the first paint. With both undone there is nothing left,
        // so the next undo returns false and the character is gone.
        Assert.True(document.Undo() && document.Undo());
        Assert.False(document.Undo());
        Assert.Equal(DollKind.None, document.Grid.DollAt(0, 0));
        // A new edit after undoing drops what could have been redone.
        document.Paint(1, 1, Brush.Exit);
        Assert.False(document.Redo());
    }

    [Fact]
    public void Placing_the_character_moves_it_and_a_placeholder_takes_the_doll_off_its_square()
    {
        // Three paints in a row: the character goes to (0, 0), moves to (2, 2), and is then taken
        // off by the placeholder.
        var grid = BoardGrid.Blank(3, 3).Paint(0, 0, Brush.Character).Paint(2, 2, Brush.Character).Paint(2, 2, Brush.Placeholder);

        Assert.Equal(DollKind.None, grid.DollAt(0, 0));
        Assert.Equal(DollKind.None, grid.DollAt(2, 2));
        // Rows are listed from the top, so z 2 comes first and the placeholder at (2, 2) ends the
        // first row.
        Assert.Equal(new[] { ". . #", ". . .", ". . ." }, grid.Rows());
        // On a placeholder already, the brush still takes a doll off (a file may have put one there).
        var stray = BoardGrid.From(1, 1, [SquareKind.Placeholder], [DollKind.Shark]);
        // A paint that stopped early because the square already has the right kind would fail
        // here.
        Assert.Equal(DollKind.None, stray.Paint(0, 0, Brush.Placeholder).DollAt(0, 0));
    }

    /// <summary>
    /// The order in which the system lists files is not fixed, so the names are sorted to keep the
    /// cases in a steady order.
    /// </summary>
    public static TheoryData<string> ShippedLevels =>
        new(Directory.GetFiles(Path.Combine(GameContent.DefaultContentFolder, "levels"), "*.json").Order(StringComparer.Ordinal).Select(Path.GetFileName)!);

    /// <summary>
    /// Works on a copy in the temporary folder, so the shipped level is only read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_opens_untouched_and_an_edit_saved_keeps_every_other_member_and_the_row_spacing(string name)
    {
        var file = Path.Combine(_folder.FullName, name);
        File.Copy(Path.Combine(GameContent.DefaultContentFolder, "levels", name), file);
        var original = File.ReadAllBytes(file);
        var document = LevelDocument.Open(file, Tutorials);
        Assert.Null(document.OpenFault);
        Assert.False(document.IsDirty);
        Assert.Equal(original, document.ToBytes());

        // Saved with no edit, the file is as it was, its par too.
        Assert.True(document.TrySave(Tutorials, null, out var fault), fault);
        Assert.Equal(original, File.ReadAllBytes(file));

        // A plain cell with no doll made a net: the board still loads, and only the grid and par may change.
        var (x, z) = FirstPlainCell(document.Grid);
        document.Paint(x, z, Brush.Fishnet);
        Assert.True(document.IsDirty);
        // The number handed in is the par to write. It is read back from the file below, whether
        // or not the level had one before.
        Assert.True(document.TrySave(Tutorials, 99, out fault), fault);
        Assert.False(document.IsDirty);

        // The JSON parser throws on comments unless told to skip them, and the level format allows
        // them.
        using var before = JsonDocument.Parse(original, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        using var after = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var member in before.RootElement.EnumerateObject().Where(m => m.Name is not "grid" and not "par"))
        {
            Assert.True(after.RootElement.TryGetProperty(member.Name, out var kept), $"{name}: \"{member.Name}\" dropped");
            // Compares values and not their spelling in the file. Grid and par are left out of the
            // loop because this edit is meant to change them.
            Assert.True(JsonElement.DeepEquals(member.Value, kept), $"{name}: \"{member.Name}\" changed");
        }

        Assert.Equal(99, after.RootElement.GetProperty("par").GetInt32());
        var rows = after.RootElement.GetProperty("grid").EnumerateArray().Select(r => r.GetString()!).ToArray();
        var shipped = before.RootElement.GetProperty("grid").EnumerateArray().Select(r => r.GetString()!).ToArray();
        // The net is one letter where a cell was: every row keeps its spacing to the character.
        Assert.Equal(shipped.Select(r => r.Length), rows.Select(r => r.Length));
        Assert.True(BoardGrid.Of(LevelLoader.Load(file, Tutorials, [])).SameAs(document.Grid));
    }

    /// <summary>
    /// Searches from the bottom row up, left to right. Both conditions matter: a net on a cell with
    /// a doll would be written with two letters and break the row length comparison.
    /// </summary>
    private static (int x, int z) FirstPlainCell(BoardGrid grid)
    {
        for (var z = 0; z < grid.Height; z++)
        {
            for (var x = 0; x < grid.Width; x++)
            {
                if (grid.KindAt(x, z) == SquareKind.Cell && grid.DollAt(x, z) == DollKind.None)
                {
                    return (x, z);
                }
            }
        }

        // A board without such a cell would leave the test nothing to edit, so it fails loudly
        // instead of passing untested.
        throw new InvalidOperationException("a board with no plain cell");
    }

    /// <summary>
    /// Each row gives a label, the file's text, the board rows that should be rescued and a piece
    /// of the fault. Faults count rows and lines from 1. An unknown token becomes a plain cell and
    /// a short row is filled up to the widest: "E . X" over "F C" opens as "E . ." over "F C .".
    /// </summary>
    public static TheoryData<string, string, string[], string> Damaged => new()
    {
        // An unknown key: the board is whole, the file's only fault the key.
        { "unknown key", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C\"],\n  \"par\": 3,\n  \"colour\": \"red\"\n}\n", ["E . S", "F . C"], "unknown key \"colour\"" },
        // Cut off in the middle of the second row: the rows before the cut.
        { "truncated", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C", ["E . S"], "line 4" },
        // A row that is a number between two that are texts.
        { "wrong types", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\", 5, \"F . C\"]\n}\n", ["E . S", "F . C"], "grid row 2 should be a text" },
        // A square that is no token, and a short row.
        { "unknown token", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . X\",\n           \"F C\"]\n}\n", ["E . .", "F C ."], "unknown token \"X\"" },
        // Not JSON at all: nothing of a grid, the fallback board.
        { "not json", "grid: E . C", [". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."], "line 1" },
    };

    /// <summary>
    /// Opening never throws for these files; the trouble is kept in the document's fault while the
    /// readable rows fill the grid.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_opens_with_what_can_be_read_and_is_written_only_once_it_loads(string what, string text, string[] rows, string fault)
    {
        var file = Write("reef.json", text);

        var document = LevelDocument.Open(file, Tutorials);

        Assert.True(document.OpenFault is not null && document.OpenFault.Contains(fault, StringComparison.Ordinal), $"{what}: {document.OpenFault}");
        Assert.Equal(rows, document.Grid.Rows());
        // Opened and not edited: nothing to lose on quitting.
        Assert.False(document.IsDirty, what);
        // The name is read apart from the grid and survives damage to it. Text that is no JSON at
        // all has no name to give.
        Assert.Equal(what == "not json" ? null : "Reef", document.Name);

        // Asks beforehand whether the bytes about to be written would load, then demands that the
        // save agrees: it succeeds exactly when there is no fault.
        var loads = document.FaultOf(document.ToBytes(), Tutorials) is null;
        Assert.Equal(loads, document.TrySave(Tutorials, null, out var refused));
        if (!loads)
        {
            Assert.NotNull(refused);
            // A refused save must leave the damaged text as it was, since that is all the user
            // has.
            Assert.Equal(text, File.ReadAllText(file));
        }
        else
        {
            // Once written, the file has to load as the very rows that were rescued on opening.
            Assert.Equal(BoardGrid.Of(LevelLoader.Load(file, Tutorials, [])).Rows(), rows);
        }
    }

    [Fact]
    public void An_unknown_key_is_refused_until_dropped_and_then_the_board_and_its_par_are_saved_whole()
    {
        var file = Write("reef.json", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C\"],\n  \"par\": 3,\n  \"colour\": \"red\"\n}\n");
        var document = LevelDocument.Open(file, Tutorials);

        Assert.False(document.TrySave(Tutorials, null, out var fault));
        Assert.Contains("colour", fault);
        // Names the key that stands in the way, so a caller can ask before dropping it. Dropping
        // it counts as an edit although no square changes.
        Assert.Equal("colour", document.UnknownMember(Tutorials));
        Assert.True(document.DropMember("colour"));
        Assert.True(document.IsDirty);
        Assert.True(document.TrySave(Tutorials, null, out fault), fault);

        // The comma before the dropped key goes with it, or the text would no longer be valid
        // JSON. All other bytes, the par included, stay put.
        Assert.Equal("{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C\"],\n  \"par\": 3\n}\n", File.ReadAllText(file));
        // A successful save clears the fault found on opening.
        Assert.Null(document.OpenFault);
    }

    [Fact]
    public void A_truncated_file_keeps_the_members_read_whole_before_the_cut_once_its_board_is_mended()
    {
        var file = Write("reef.json", "{\n  \"name\": \"Reef\",\n  \"follow\": true,\n  \"grid\": [\"E . S\",\n           \"F . C");
        var document = LevelDocument.Open(file, Tutorials);
        Assert.False(document.TrySave(Tutorials, null, out _));

        // Only the row "E . S" came through whole, and it has no character. One painted in the
        // middle makes "E C S", a board that loads.
        document.Paint(1, 0, Brush.Character);
        Assert.True(document.TrySave(Tutorials, null, out var fault), fault);

        var level = LevelLoader.Load(file, Tutorials, []);
        // Both members stand before the cut. They have to be written out again with the mended
        // grid, in a file that is now closed properly.
        Assert.Equal(("Reef", true), (level.Name, level.Follow));
        Assert.Equal(new[] { "E C S" }, BoardGrid.Of(level).Rows());
    }

    [Fact]
    public void A_board_that_does_not_load_is_written_only_as_a_draft_under_another_name()
    {
        var file = Write("reef.json", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C\"]\n}\n");
        var document = LevelDocument.Open(file, Tutorials);
        // The placeholder brush over the character leaves a board with none.
        document.Paint(2, 0, Brush.Placeholder);

        Assert.False(document.TrySave(Tutorials, null, out var fault));
        Assert.Contains("no character", fault);
        // A new name does not get round the check: under an ordinary level name the board is
        // refused, and no file is left behind.
        Assert.False(document.TrySaveAs(Path.Combine(_folder.FullName, "reef-2.json"), Tutorials, null, out _));
        Assert.False(File.Exists(Path.Combine(_folder.FullName, "reef-2.json")));

        // The word is added to the file's stem and ".draft" to the end: reef.json gives
        // reef-draft.json.draft.
        var draft = LevelDocument.FreeName(file, "draft", draft: true);
        Assert.Equal(Path.Combine(_folder.FullName, "reef-draft.json.draft"), draft);
        Assert.True(document.TrySaveAs(draft, Tutorials, null, out fault));
        // For a draft, success means written and not loadable: the save returns true and still
        // reports what is wrong with the board.
        Assert.NotNull(fault);
        Assert.True(document.IsDraft);
        Assert.False(document.IsDirty);
        // Saving as moves the document to the new file, so later saves go to the draft and not to
        // the level it came from.
        Assert.Equal(draft, document.FilePath);

        // The level folder still loads: the draft is not one of its levels, and the file it came from is as it was.
        Assert.Equal("Reef", LevelLoader.Load(file, Tutorials, []).Name);
        // The pattern has to match the end of the name, so a file ending in ".json.draft" is not
        // picked up.
        Assert.Single(Directory.GetFiles(_folder.FullName, "*.json"));
        Assert.Equal(document.Grid.Rows(), LevelDocument.Open(draft, Tutorials).Grid.Rows());
    }

    [Fact]
    public void Duplicate_writes_a_copy_under_a_free_name_and_the_document_stays_on_its_file()
    {
        var file = Write("012-reef.json", "{\n  \"name\": \"Reef\",\n  \"grid\": [\"E . S\",\n           \"F . C\"],\n  \"par\": 3\n}\n");
        // Takes the first name a copy would get, which forces the search on to "-copy-2".
        Write("012-reef-copy.json", "{}");
        var document = LevelDocument.Open(file, Tutorials);

        var copy = document.Duplicate(Tutorials, null);

        Assert.Equal(Path.Combine(_folder.FullName, "012-reef-copy-2.json"), copy);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(copy));
        // Unlike saving as, duplicating leaves the document on its own file.
        Assert.Equal(file, document.FilePath);
    }

    [Fact]
    public void A_file_too_big_to_be_a_level_is_refused_whole_and_named()
    {
        // The padding alone is as many bytes as the limit allows, so the text around it puts the
        // file over.
        var file = Write("huge.json", "{\"grid\": [\"C\"], \"pad\": \"" + new string('x', ContentLimits.MaxFileBytes) + "\"}");

        // Size is the one trouble here that throws on opening. Damaged files elsewhere give a
        // document with a fault, but this one gives none.
        var e = Assert.Throws<ContentException>(() => LevelDocument.Open(file, Tutorials));

        Assert.Contains(file, e.Message);
    }

    /// <summary>
    /// Writes UTF-8 without a byte order mark and leaves line ends as given, which the byte for
    /// byte comparisons rely on.
    /// </summary>
    private string Write(string name, string text)
    {
        var file = Path.Combine(_folder.FullName, name);
        File.WriteAllText(file, text);
        return file;
    }
}

/*
 * Checks level editing against real files. Text is written to a temporary folder, opened as a
 * LevelDocument, painted, resized and saved, then read back with LevelLoader, so the loader judges
 * what the document wrote. SameAs compares boards by content, while the undo test compares grid
 * objects by reference. The test framework makes a new instance of the class for each case, so a
 * case has its own folder, removed by Dispose when it ends.
 */
using System.Text;
using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

public sealed class LevelDocumentTests : IDisposable
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-workshop-");

    /// <summary>
    /// Recursive, because the tests leave level files behind and a plain delete throws on a folder
    /// that is not empty.
    /// </summary>
    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The last string of a grid is row 0. In the first text (0, 0) therefore holds C, and the top
    /// right square (2, 2) holds E.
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

    [Theory]
    [MemberData(nameof(Files))]
    public void Load_edit_save_load_gives_the_edited_board_and_keeps_every_other_member(string text)
    {
        var file = Write("level.json", text);
        // Read before the document saves, because Save overwrites the file and the old members are
        // then known only from here.
        var before = LevelLoader.Load(file, Tutorials, []);
        var document = LevelDocument.Open(file, Tutorials);
        Assert.Null(document.OpenFault);
        Assert.False(document.IsDirty);
        // Saving what was opened changes not a byte.
        Assert.Equal(Encoding.UTF8.GetBytes(text), document.ToBytes());

        // In the first text this square holds the character. The loader refuses a board without
        // one, so the reload below works only if Fishnet leaves the doll standing.
        document.Paint(0, 0, Brush.Fishnet);
        document.Paint(document.Grid.Width - 1, document.Grid.Height - 1, Brush.Shark);
        document.Resize(document.Grid.Width + 1, document.Grid.Height);
        // The width is read again after the resize, so the exit lands in the added column: a board
        // 3 wide becomes 4 wide and the exit goes to x = 3.
        document.Paint(document.Grid.Width - 1, 0, Brush.Exit);
        document.Save();

        var after = LevelLoader.Load(file, Tutorials, []);
        Assert.True(BoardGrid.Of(after).SameAs(document.Grid));
        Assert.Equal(before.Name, after.Name);
        Assert.Equal(before.TutorialName, after.TutorialName);
        Assert.Equal(before.Camera, after.Camera);
        Assert.Equal(before.Follow, after.Follow);
        Assert.Equal(before.HorizontalBounds, after.HorizontalBounds);
        Assert.Equal(before.VericalBounds, after.VericalBounds);
        Assert.False(document.IsDirty);
        // The saved file must in turn open and give back its own bytes, so that opening and saving
        // again changes nothing.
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
        // The shark is a doll and the fishnet a kind of square, so the second paint adds to the
        // first and (4, 3) must load with both.
        document.Paint(4, 3, Brush.Fishnet);
        Assert.False(File.Exists(file));

        document.Save();

        var level = LevelLoader.Load(file, Tutorials, []);
        // The name comes from the file name: the number in front is dropped, the hyphen becomes a
        // space and the first letter a capital.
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
        // Undo must hand back this very object, which is why it is kept here and checked with
        // Same.
        var afterFirst = document.Grid;
        // Paints between BeginStroke and EndStroke join into one step of history, so the four
        // squares go with a single Undo. The paint before it, outside a stroke, is a step of its
        // own.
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
        // The history holds two steps, the stroke and the first paint. Two undos succeed, and the
        // third returns false with the board blank again.
        Assert.True(document.Undo() && document.Undo());
        Assert.False(document.Undo());
        Assert.Equal(DollKind.None, document.Grid.DollAt(0, 0));
        // A new edit after undoing drops what could have been redone.
        document.Paint(1, 1, Brush.Exit);
        Assert.False(document.Redo());
    }

    [Fact]
    public void Placing_the_character_moves_it_and_a_placeholder_keeps_the_doll_on_it()
    {
        var grid = BoardGrid.Blank(3, 3).Paint(0, 0, Brush.Character).Paint(2, 2, Brush.Character).Paint(2, 2, Brush.Placeholder);

        Assert.Equal(DollKind.None, grid.DollAt(0, 0));
        // Rows lists the top row first, so (2, 2) is the last square of the first string. Squares
        // are padded to two characters to line the columns up. A grid can hold "#C" although the
        // loader refuses it.
        Assert.Equal(new[] { ".  .  #C", ".  .  .", ".  .  ." }, grid.Rows());
    }

    /// <summary>
    /// In the second case the size comes from the text itself, four squares by three rows. Rows and
    /// squares in the message count from 1, so the X is square 4 of row 1.
    /// </summary>
    [Theory]
    // Not JSON at all: no size to read, so the fallback board.
    [InlineData("{ \"grid\": [\". E\",", 5, 5, "line 1")]
    // A grid the loader refuses, but one whose size can be read.
    [InlineData("{\n  \"grid\": [\". E . X\",\n           \". . . C\",\n           \". . . .\"]\n}", 4, 3, "line 2: grid row 1, square 4: unknown token \"X\"")]
    public void A_file_that_does_not_load_opens_blank_at_its_size_with_the_loaders_message_and_stays_as_it_was(string text, int width, int height, string fault)
    {
        var file = Write("broken.json", text);

        var document = LevelDocument.Open(file, Tutorials);
        // Painting changes the document in memory only. The file must keep its broken text until
        // Save is called, and the document counts as dirty.
        document.Paint(0, 0, Brush.Character);

        Assert.Contains(file, document.OpenFault);
        Assert.Contains(fault, document.OpenFault);
        Assert.Equal((width, height), (document.Grid.Width, document.Grid.Height));
        Assert.Equal(text, File.ReadAllText(file));
        Assert.True(document.IsDirty);
    }

    private string Write(string name, string text)
    {
        var file = Path.Combine(_folder.FullName, name);
        // WriteAllText writes UTF-8 without a byte order mark, which lets the first test compare
        // ToBytes with the plain UTF-8 bytes of the text.
        File.WriteAllText(file, text);
        return file;
    }
}

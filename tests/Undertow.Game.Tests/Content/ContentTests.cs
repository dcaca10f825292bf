/*
 * Loads game content from a temporary folder and checks that good files give the expected levels
 * and order, and that a broken one is refused with its file, line and fault. The constructor lays
 * out a folder that lacks only levels; a test then adds or overwrites files and loads them.
 * Refusals go through Fails, which starts a whole session and returns the exception, and then
 * Names, which checks it. xUnit creates a new instance for each case, so no case sees another's
 * files.
 */
using Undertow.Game.Content;
using Undertow.Game.Session;
using Undertow.Platform;

namespace Undertow.Game.Tests.Content;

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// The least these tests need for a valid level: a grid with one character. It stands beside a
    /// broken file so that only that file can be at fault.
    /// </summary>
    private const string GoodLevel = """{ "grid": ["C . E"] }""";
    /// <summary>
    /// One step, with one entry in each list; the two lists must have the same length.
    /// </summary>
    private const string GoodTutorial = """{ "swipeDirections": ["Vertical"], "arrowSides": ["Up"] }""";

    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("undertow-content-");

    /// <summary>
    /// The scene file is a copy of the one the game loads by default, so the scene and the tutorial
    /// are valid unless a test replaces them. The levels folder is left empty on purpose.
    /// </summary>
    public ContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_content.FullName, "levels"));
        Directory.CreateDirectory(Path.Combine(_content.FullName, "tutorials"));
        File.Copy(Path.Combine(GameContent.DefaultContentFolder, "scene.json"), Path.Combine(_content.FullName, "scene.json"));
        Write("tutorials/t.json", GoodTutorial);
    }

    public void Dispose() => _content.Delete(recursive: true);

    /// <summary>
    /// The path is relative to the temporary folder and an existing file is overwritten, which is
    /// how a test swaps in a broken scene or tutorial.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(Path.Combine(_content.FullName, path), text);

    /// <summary>
    /// The Dispose call runs only if the session starts against expectation, so that its world does
    /// not linger into later tests. The check after it requires a refused start to leave no current
    /// world behind.
    /// </summary>
    private ContentException Fails()
    {
        var e = Assert.Throws<ContentException>(() => GameSession.Start(new GameSessionOptions { ContentFolder = _content.FullName }).Dispose());
        Assert.Null(World.Current);
        return e;
    }

    private static void Names(ContentException e, string file, int line, string fault)
    {
        Assert.EndsWith(file, e.File.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(e.File, e.Message, StringComparison.Ordinal);
        if (line > 0)
        {
            Assert.Contains($"line {line}", e.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("{\n \"grid\": [\"C .\",\n          \". . .\"]\n}", 3, "grid row 2 has 3 squares, but row 1 has 2")]
    [InlineData("{\n \"grid\": [\"C X\"]\n}", 2, "grid row 1, square 2: unknown token \"X\"")]
    [InlineData("{\n \"grid\": [\"C .s\"]\n}", 2, "unknown token \".s\"")]
    [InlineData("{\n \"grid\": [\". .\",\n          \". E\"]\n}", 2, "the grid has no character")]
    [InlineData("{\n \"grid\": [\"C .\",\n          \". EC\"]\n}", 3, "grid row 2, square 2: a second character; the first is at row 1, square 1")]
    [InlineData("{\n \"grid\": [\"C #S\"]\n}", 2, "square 2: \"#S\" puts a doll on a placeholder")]
    [InlineData("{\n \"grid\": [\"C\"],\n \"tutorial\": \"nowhere\"\n}", 3, "tutorial \"nowhere\" has no file")]
    [InlineData("{\n \"grid\": [\"C\"],\n \"tutorial\": \"../t\"\n}", 3, "a plain name")]
    [InlineData("{\n \"grid\": [\"C\"]\n \"name\": \"x\"\n}", 3, "is not valid JSON")]
    [InlineData("{\n \"grid\": [\"C\"],\n \"tutorail\": \"t\"\n}", 3, "unknown key \"tutorail\"")]
    [InlineData("{\n \"name\": \"x\"\n}", 1, "a level needs a \"grid\"")]
    [InlineData("{\n \"grid\": [\"C\", 3]\n}", 2, "grid row 2 should be a text")]
    [InlineData("{ \"grid\": [\"C\"],\n \"bounds\": { \"x\": [3, 1] } }", 2, "the minimum comes first")]
    [InlineData("{ \"grid\": [\"C\"],\n \"camera\": { \"position\": [0, 5, -3] } }", 2, "needs both \"position\" and \"euler\"")]
    [InlineData("{ \"grid\": [\"C\"],\n \"follow\": \"yes\" }", 2, "\"follow\" should be true or false")]
    [InlineData("{ \"grid\": [\"C\"],\n \"par\": 0 }", 2, "\"par\" is 0; it must be")]
    [InlineData("{ \"grid\": [\"C\"],\n \"par\": 2.5 }", 2, "\"par\" is 2.5; it must be a whole number")]
    [InlineData("{ \"grid\": [\"C\"],\n \"formerly\": \"001-old.json\" }", 2, "\"formerly\" should be a list of the file names this level had before")]
    [InlineData("{ \"grid\": [\"C\"],\n \"formerly\": [\"../001-old.json\"] }", 2, "a level file's plain name, ending in .json")]
    [InlineData("{ \"grid\": [\"C\"],\n \"formerly\": [\"002-bad.json\"] }", 2, "names the file's own name")]
    [InlineData("{ \"grid\": [\"C\"],\n \"formerly\": [\"009-old.json\",\n \"009-old.json\"] }", 3, "names 009-old.json twice")]
    [InlineData("{ \"grid\": [\"C\"],\n \"teaches\": \"sharks\" }", 2, "\"teaches\" should be a list of the mechanics")]
    [InlineData("{ \"grid\": [\"C\"],\n \"teaches\": [\"sharks\",\n   \"nets-catch-sharks\"] }", 3, "\"teaches\" names \"nets-catch-sharks\", which is no mechanic; the known ones are \"sharks\", \"net-catches-shark\"")]
    [InlineData("{ \"grid\": [\"C\"],\n \"teaches\": [\n 3] }", 3, "\"teaches\" holds a number")]
    [InlineData("{ \"grid\": [\"C\"],\n \"teaches\": [\"sharks-meet\",\n \"sharks-meet\"] }", 3, "names \"sharks-meet\" twice")]
    public void A_broken_level_file_is_refused_with_its_name_line_and_fault(string text, int line, string fault)
    {
        // A valid level comes first in name order, so the refusal has to pick out the second file.
        Write("levels/001-good.json", GoodLevel);
        Write("levels/002-bad.json", text);

        Names(Fails(), "levels/002-bad.json", line, fault);
    }

    [Theory]
    [InlineData("{ \"swipeDirections\": [], \"arrowSides\": [] }", 1, "at least one step")]
    [InlineData("{\n \"arrowSides\": [\"Up\"]\n}", 1, "at least one step")]
    [InlineData("{\n \"swipeDirections\": [\"Vertical\", \"Horizontal\"],\n \"arrowSides\": [\"Up\"]\n}", 3, "\"arrowSides\" has 1 entries for 2 steps")]
    [InlineData("{\n \"swipeDirections\": [\"Diagonal\"],\n \"arrowSides\": [\"Up\"]\n}", 2, "entry 1 of \"swipeDirections\" is \"Diagonal\"; it must be one of Vertical, Horizontal")]
    [InlineData("{\n \"swipeDirections\": [0],\n \"arrowSides\": [\"Up\", 7]\n}", 3, "entry 2 of \"arrowSides\" is a number; it must be one of Up, Right, Down, Left")]
    [InlineData("{\n \"swipeDirections\": [\"1\"],\n \"arrowSides\": [\"Up\"]\n}", 2, "entry 1 of \"swipeDirections\" is \"1\"")]
    public void A_broken_tutorial_is_refused_with_its_name_line_and_fault(string text, int line, string fault)
    {
        Write("tutorials/t.json", text);
        // The level itself is valid and only refers to the tutorial, so the exception must name
        // the tutorial's file and not the level's.
        Write("levels/001-tutorial.json", """{ "grid": ["C . E"], "tutorial": "t" }""");

        Names(Fails(), "tutorials/t.json", line, fault);
    }

    /// <summary>
    /// Each text holds little more than the section at fault, and the fault named must be that one,
    /// not the sections left out. Nested keys are reported by their full dotted path, and an
    /// unknown name comes with the list of known ones.
    /// </summary>
    [Theory]
    [InlineData("{\n \"gameController\": {\n  \"subjectsMoveBaseFrameCount\": 0\n }\n}", 3, "\"gameController.subjectsMoveBaseFrameCount\" is 0; it must be at least 1")]
    [InlineData("{\n \"gameController\": {\n  \"subjectsMoveBaseFrameCount\": 2.5\n }\n}", 3, "must be a whole number")]
    [InlineData("{\n \"input\": { \"swipeDistance\": 40 }\n}", 2, "unknown key \"input.swipeDistance\"")]
    [InlineData("{\n \"input\": { \"swipeDetectDistance\": -1 }\n}", 2, "it must be at least 0")]
    [InlineData("{\n \"board\": {\n  \"cellVolume\": [0.95, 1, 0.95]\n }\n}", 3, "neighbouring cells never hold a doll together")]
    [InlineData("{\n \"board\": { \"colours\": { \"tile\": \"sand\" } }\n}", 2, "\"board.colours.tile\" should be a colour")]
    [InlineData("{\n \"interface\": { \"WinPanel\": { \"active\": 1 } }\n}", 2, "\"interface.WinPanel.active\" should be true or false")]
    [InlineData("[1, 2]", 1, "one object of sections")]
    [InlineData("{\n \"input\": {},\n \"gameControler\": {}\n}", 3, "unknown section \"gameControler\" (known: camera, board, gameController")]
    [InlineData("{\n \"camera\": { \"fov\": 50,\n  \"pich\": 60 }\n}", 3, "unknown key \"camera.pich\" (known: fov, pitch")]
    [InlineData("{\n \"feedback\": {\n  \"sound\": { \"volumWin\": 1 } }\n}", 3, "unknown key \"feedback.sound.volumWin\"")]
    public void A_broken_scene_file_is_refused_with_its_name_line_and_fault(string text, int line, string fault)
    {
        Write("scene.json", text);
        Write("levels/001-good.json", GoodLevel);

        Names(Fails(), "scene.json", line, fault);
    }

    // A former file name would hand the player's record of it to two levels.
    [Theory]
    [InlineData("001-good.json", null, "levels/002-bad.json", "names 001-good.json, which is a level of this set")]
    [InlineData("009-old.json", "009-old.json", "levels/003-also.json", "names 009-old.json, which 002-bad.json names too")]
    public void A_former_file_name_two_levels_would_share_is_refused(string formerOfSecond, string? formerOfThird, string file, string fault)
    {
        Write("levels/001-good.json", GoodLevel);
        Write("levels/002-bad.json", $"{{ \"grid\": [\"C\"],\n \"formerly\": [\"{formerOfSecond}\"] }}");
        Write("levels/003-also.json", formerOfThird is null ? GoodLevel : $"{{ \"grid\": [\"C\"],\n \"formerly\": [\"{formerOfThird}\"] }}");

        Names(Fails(), file, 2, fault);
    }

    [Fact]
    public void An_empty_level_folder_and_a_missing_scene_file_are_refused()
    {
        Names(Fails(), "levels", 0, "holds no level files");

        File.Delete(Path.Combine(_content.FullName, "scene.json"));
        Names(Fails(), "scene.json", 0, "the scene file is missing");
    }

    /// <summary>
    /// The files are written in reverse, so the order can only come from their names, and the text
    /// file must not be taken for a level. A level with no "name" is called by its file name
    /// without the extension.
    /// </summary>
    [Fact]
    public void Levels_are_played_in_file_name_order_with_their_names()
    {
        Write("levels/010-last.json", """{ "name": "Last", "grid": ["C"], "teaches": ["net-holds-character", "sharks"] }""");
        Write("levels/002-middle.json", """{ "grid": ["C"], "tutorial": "t" }""");
        Write("levels/001-first.json", """{ "name": "First", "grid": ["E", "C"] }""");
        Write("levels/notes.txt", "not a level");

        var content = GameContent.Load(contentFolder: _content.FullName);

        Assert.Equal(["001-first.json", "002-middle.json", "010-last.json"], content.Levels.Select(l => l.FileName));
        Assert.Equal(["First", "002-middle", "Last"], content.Levels.Select(l => l.Name));
        // Squares are addressed by column and then by row counted from the bottom, so the exit in
        // the upper of two rows is at 0, 1.
        Assert.Equal(new LevelSquare(0, 1, SquareKind.Exit, DollKind.None), content.Levels[0].SquareAt(0, 1));
        Assert.Equal(new LevelSquare(0, 0, SquareKind.Cell, DollKind.Character), content.Levels[0].SquareAt(0, 0));
        Assert.Equal("t", content.Levels[1].TutorialName);
        Assert.Equal([Undertow.Game.Input.Tutorial.ArrowSide.Up], content.Levels[1].Tutorial!.ArrowSides);
        Assert.Equal([Mechanic.NetHoldsCharacter, Mechanic.Sharks], content.Levels[2].Teaches);
        Assert.Empty(content.Levels[0].Teaches);
    }

    /// <summary>
    /// Comments, blank lines and spaces around a name are skipped. Two files are listed, so the
    /// second heading opens at index 2, where the levels left out begin: 002-b and 004-d follow in
    /// name order, and both belong to "Boards".
    /// </summary>
    [Fact]
    public void An_order_file_sets_the_play_order_in_stretches_and_a_level_it_leaves_out_comes_after_in_name_order()
    {
        Write("levels/001-a.json", GoodLevel);
        Write("levels/002-b.json", GoodLevel);
        Write("levels/003-c.json", GoodLevel);
        Write("levels/004-d.json", GoodLevel);
        Write("levels/order.txt", "# notes\n003-c.json\n\nstretch: The rules\n 001-a.json \nclimb: Boards\n");

        var content = GameContent.Load(contentFolder: _content.FullName);
        var order = SetOrder.Read(Path.Combine(_content.FullName, "levels"))!;

        Assert.Equal(["003-c.json", "001-a.json", "002-b.json", "004-d.json"], content.Levels.Select(l => l.FileName));
        // Before any heading the levels climb; a stretch runs to the next heading, and the files left out join the last.
        Assert.Equal([("", true, 0), ("The rules", false, 1), ("Boards", true, 2)], order.Stretches.Select(s => (s.Title, s.Climbs, s.First)));
        Assert.Equal([0, 1, 2, 2], Enumerable.Range(0, 4).Select(order.StretchOf));
        // Written out and read again, the order is the same.
        var again = SetOrder.Parse("order.txt", System.Text.Encoding.UTF8.GetBytes(order.Format()), _ => true);
        // The names were parsed with a check that accepts anything, so this comparison depends on
        // the formatted text alone and not on the folder.
        Assert.Equal(order.Files, again.Files);
        Assert.Equal(order.Stretches.Select(s => (s.Title, s.Climbs, s.First)), again.Stretches.Select(s => (s.Title, s.Climbs, s.First)));
    }

    [Theory]
    [InlineData("001-a.json\n009-gone.json\n", 2, "names 009-gone.json, which is not a level file of the folder")]
    [InlineData("001-a.json\n\n001-a.json\n", 3, "names 001-a.json again (first on line 1)")]
    [InlineData("sub/001-a.json\n", 1, "is no level file's plain name")]
    [InlineData("001-a\n", 1, "is no level file's plain name")]
    [InlineData("climb:   \n001-a.json\n", 1, "begins a stretch with no title")]
    public void An_order_file_naming_a_level_wrongly_is_refused_with_its_line(string text, int line, string fault)
    {
        // This file exists, so listing 001-a.json once is valid and the fault must come from the
        // other entry or the heading.
        Write("levels/001-a.json", GoodLevel);
        Write("levels/order.txt", text);

        Names(Fails(), "levels/order.txt", line, fault);
    }
}

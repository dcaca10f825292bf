/*
 * Tests the check and solve commands by calling their Run methods directly and comparing exit
 * codes, printed text and rewritten level files. Tests that need their own levels write them into
 * a temporary folder; passing null uses the shipped levels. The Check helper runs the command on a
 * plain-text console and returns its code with what it printed. Exit code 0 means success and 1 a
 * failed check or a level without a win, while solve answers 2 for a level that does not exist.
 */
using Spectre.Console;
using Undertow.Game.Content;

namespace Undertow.Desktop.Tests;

public sealed class ToolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with an empty
    /// folder and deletes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _levels = Directory.CreateTempSubdirectory("undertow-check-");

    public void Dispose() => _levels.Delete(recursive: true);

    [Fact]
    public void Check_passes_the_shipped_levels_and_lists_every_one_with_its_par()
    {
        var (code, text) = Check(levels: null);

        Assert.Equal(0, code);
        // The expected names come from the loaded content, so new shipped levels are covered
        // without touching the test.
        foreach (var level in GameContent.Load().Levels)
        {
            Assert.Contains(level.FileName, text);
            Assert.Contains(level.Name, text);
        }

        Assert.Contains("every one loads and can be won", text);
    }

    [Theory]
    // A broken file is named with its line; the good level beside it is still solved.
    [InlineData("{ \"name\": \"Broken\",\n  \"grid\": [\". E .\",\n           \". X C\"] }", "002-second.json: line 3: grid row 2, square 2: unknown token \"X\"")]
    [InlineData("{ \"name\": \"No character\", \"grid\": [\". E\"] }", "002-second.json: line 1: the grid has no character")]
    // The shark bites whichever way the character goes.
    [InlineData("{ \"name\": \"Only losable\", \"grid\": [\"C S E\"] }", "002-second.json: cannot be won")]
    public void Check_fails_when_a_level_cannot_be_played_or_won_and_says_which(string second, string problem)
    {
        // The good level puts C right below E, so its shortest win is one swipe up. It must still
        // be listed as "1 (U)" beside the broken one, which shows that a fault does not stop the
        // check.
        File.WriteAllText(Path.Combine(_levels.FullName, "001-first.json"), "{ \"name\": \"Fine\", \"grid\": [\". E\", \". C\"] }");
        File.WriteAllText(Path.Combine(_levels.FullName, "002-second.json"), second);

        var (code, text) = Check(_levels.FullName);

        Assert.Equal(1, code);
        Assert.Contains(problem, text);
        Assert.Contains("1 (U)", text);
        // The closing count covers unreadable and unwinnable levels alike: here one of the two
        // files.
        Assert.Contains("1 of 2 levels cannot be played or won", text);
    }

    [Fact]
    public void Check_fails_on_a_stored_par_that_is_not_the_shortest_win_and_write_par_puts_it_right()
    {
        var corner = Path.Combine(_levels.FullName, "001-corner.json");
        // C slides from the bottom left corner up and then right to E, so the shortest win is 2
        // swipes and the stored 3 is wrong. The line breaks matter, because the rewritten file is
        // compared whole.
        File.WriteAllText(corner, "{\n  \"name\": \"Corner\",\n  \"grid\": [\". . E\", \". . .\", \"C . .\"],\n  \"par\": 3\n}\n");
        File.WriteAllText(Path.Combine(_levels.FullName, "002-plain.json"), "{ \"name\": \"Plain\", \"grid\": [\"C . E\"] }");

        var (code, text) = Check(_levels.FullName);
        // The plain level has no par at all. The only fault named here is the wrong one, and
        // without writePar the files are left for the next step to correct.
        Assert.Equal(1, code);
        Assert.Contains("001-corner.json: stores par 3, but the shortest win is 2 swipes", text);

        Assert.Equal(0, Check(_levels.FullName, writePar: true).Code);
        // Only the number may change; spacing, line breaks and the final newline stay as they were
        // written.
        Assert.Equal("{\n  \"name\": \"Corner\",\n  \"grid\": [\". . E\", \". . .\", \"C . .\"],\n  \"par\": 2\n}\n", File.ReadAllText(corner));
        // Where par was missing it is added as the last property, on the same line, since this
        // file has no line breaks.
        Assert.Equal("{ \"name\": \"Plain\", \"grid\": [\"C . E\"], \"par\": 1 }", File.ReadAllText(Path.Combine(_levels.FullName, "002-plain.json")));
        // A second run without writing must accept the stored values, so what was written agrees
        // with what is checked.
        Assert.Equal(0, Check(_levels.FullName).Code);
    }

    [Fact]
    public void Check_of_a_folder_without_levels_fails()
    {
        // An empty folder is a failure, so a mistyped path cannot pass as a set without faults; a
        // folder that does not exist gives the same code.
        Assert.Equal(1, Check(_levels.FullName).Code);
        Assert.Equal(1, Check(Path.Combine(_levels.FullName, "missing")).Code);
    }

    [Theory]
    [InlineData("{ \"name\": \"Corner\", \"grid\": [\". . E\", \". . .\", \"C . .\"] }", 0, "shortest win: UR (2 swipes)")]
    [InlineData("{ \"name\": \"Only losable\", \"grid\": [\"C S E\"] }", 1, "no win: every board the swipes reach was searched")]
    public void Solve_prints_the_shortest_win_or_exits_1_when_there_is_none(string level, int expectedCode, string expected)
    {
        File.WriteAllText(Path.Combine(_levels.FullName, "001-only.json"), level);
        var output = new StringWriter();
        var error = new StringWriter();

        // Levels are numbered from 1 here, so 1 picks the only file in the folder.
        var code = SolveCommand.Run(_levels.FullName, 1, output, error);

        Assert.Equal(expectedCode, code);
        Assert.Contains(expected, output.ToString());
        // The count of explored states is printed with or without a win.
        Assert.Contains("states explored: ", output.ToString());
        // Having no win is a result and not an error: it goes to the normal output and shows only
        // in the exit code.
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Solve_of_a_level_that_does_not_exist_says_which_exist_and_exits_2()
    {
        var error = new StringWriter();

        // Code 2 keeps a wrong request apart from code 1, which means the level was searched and
        // has no win.
        Assert.Equal(2, SolveCommand.Run(null, 999, TextWriter.Null, error));
        Assert.Contains("--level 999", error.ToString());
    }

    [Fact]
    public void Check_fails_a_set_that_teaches_a_mechanic_after_its_first_use_and_write_par_keeps_what_a_level_teaches()
    {
        // Boards on which the shark matters (a swipe right loses), so that only what they teach is at fault.
        File.WriteAllText(Path.Combine(_levels.FullName, "001-fin.json"), "{ \"name\": \"Fin\", \"grid\": [\". C S\", \"E . #\"] }");
        var late = Path.Combine(_levels.FullName, "002-late.json");
        File.WriteAllText(late, "{ \"name\": \"Late\", \"grid\": [\". C S\", \"E . #\"],\n  \"teaches\": [\"sharks\"] }");

        // Writing pars and judging what the set teaches are separate: the run fails over the late
        // lesson, yet the par is still stored.
        var (code, text) = Check(_levels.FullName, writePar: true);

        Assert.Equal(1, code);
        Assert.Contains("002-late.json: teaches \"sharks\", but level 1 (001-fin.json) uses it first", text);
        Assert.Contains("but 1 fault(s) in what the set teaches", text);
        Assert.Contains("sharks: taught on level 2, first used on level 1", text);
        // The teaches entry and its line break survive, and par is added after it.
        Assert.Equal("{ \"name\": \"Late\", \"grid\": [\". C S\", \"E . #\"],\n  \"teaches\": [\"sharks\"],\n  \"par\": 2 }", File.ReadAllText(late));

        // Taught where it first comes, the set passes.
        File.Move(late, Path.Combine(_levels.FullName, "000-early.json"));
        // The new file name sorts before 001-fin.json, so the level that teaches sharks becomes
        // the first to use them. Nothing inside either file has to change.
        Assert.Equal(0, Check(_levels.FullName).Code);
    }

    private static (int Code, string Text) Check(string? levels, bool writePar = false)
    {
        var writer = new StringWriter();
        // Colours and control codes are turned off so that the text searched by the tests has no
        // escape sequences between its words.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var code = CheckCommand.Run(levels, console, writePar: writePar);
        return (code, writer.ToString());
    }
}

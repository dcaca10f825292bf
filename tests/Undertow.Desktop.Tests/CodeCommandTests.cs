/*
 * Runs the `code` command on level files in a temporary folder and checks its three exit codes: 0
 * with a code that decodes to the same name and grid, 1 for a level that does not load, 2 for a
 * missing file.
 */
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Tests;

public sealed class CodeCommandTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("undertow-code-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Code_prints_one_line_that_decodes_to_the_level_and_refuses_a_file_that_does_not_load()
    {
        // A level of its own: the shipped set is revised and reordered from time to time.
        var level = Path.Combine(_folder.FullName, "012-the-long-way-round.json");
        File.WriteAllText(level, "{ \"name\": \"The long way round\", \"grid\": [\"E . # F\", \". . . .\", \"# S . .\", \". . . C\"] }");
        var output = new StringWriter();

        Assert.Equal(0, CodeCommand.Run(level, output, new StringWriter()));
        // The output goes in untrimmed, so the decoder has to take the line just as it was
        // printed.
        Assert.True(LevelCode.TryDecode(output.ToString(), out var grid, out var name, out var fault), fault);
        Assert.Equal("The long way round", name);
        Assert.Equal(["E . # F", ". . . .", "# S . .", ". . . C"], grid!.Rows());

        var broken = Path.Combine(_folder.FullName, "broken.json");
        // Valid JSON with an exit but no C, so the refusal comes from the level's rules and not
        // from the parser.
        File.WriteAllText(broken, "{ \"grid\": [\". E\"] }");
        var error = new StringWriter();
        Assert.Equal(1, CodeCommand.Run(broken, new StringWriter(), error));
        Assert.Contains("no character", error.ToString());
        Assert.Equal(2, CodeCommand.Run(Path.Combine(_folder.FullName, "missing.json"), new StringWriter(), new StringWriter()));
    }
}

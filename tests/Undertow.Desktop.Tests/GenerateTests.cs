using Spectre.Console;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Tests;

public sealed class GenerateTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("undertow-generate-");

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    // Scattered boards: each loads and is won with its stored par, but check still names any
    // shark or net on them that changes nothing.
    [InlineData(false)]
    // Boards laid out every way, each with its own count of placeholders, every piece mattering.
    [InlineData(true)]
    public void A_seed_gives_the_same_files_on_one_thread_and_on_four_and_check_accepts_every_one(bool designed)
    {
        var shape = new GeneratorShape(5, 5, Sharks: 2, Nets: 2, Placeholders: 3);
        var bounds = new GeneratorBounds(6, 9, Unique: true);
        if (designed)
        {
            shape = shape with { MostPlaceholders = 6, Layout = BoardLayout.Mixed };
            bounds = bounds with { Tight = true, MinForced = 1 };
        }

        var (one, oneText) = Generate(new GenerateRequest(shape, bounds, 6, 7, Path.Combine(_root.FullName, "one"), 1, 100_000));
        var (four, _) = Generate(new GenerateRequest(shape, bounds, 6, 7, Path.Combine(_root.FullName, "four"), 4, 100_000));

        Assert.Equal(0, one);
        Assert.Equal(0, four);
        Assert.Contains("6 level files written", oneText);
        var files = Directory.GetFiles(Path.Combine(_root.FullName, "one")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(6, files.Length);
        foreach (var file in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(_root.FullName, "one", file!)), File.ReadAllBytes(Path.Combine(_root.FullName, "four", file!)));
        }

        var (code, table) = Check(Path.Combine(_root.FullName, "four"));
        var faults = table.Split('\n').Where(l => l.Contains("/6 ", StringComparison.Ordinal) && !l.Contains(": par ", StringComparison.Ordinal)).ToList();
        Assert.All(faults, l => Assert.Contains("change", l, StringComparison.Ordinal));
        Assert.Equal(faults.Count == 0 ? 0 : 1, code);
        if (designed)
        {
            Assert.Contains("6 levels, every one loads and can be won", table);
        }
    }

    [Theory]
    // More squares asked for than the board has.
    [InlineData(3, 3, 6, 2, 2, 1, 5, "need 12")]
    // No board of 2x2 has fifty distinct boards to pass through.
    [InlineData(2, 2, 1, 0, 0, 50, 60, "--min-par 50")]
    [InlineData(4, 4, 1, 0, 0, 9, 5, "1 <= min <= max")]
    // The character beside the exit, nothing else: every board is won in one swipe, never two.
    [InlineData(2, 1, 0, 0, 0, 2, 20, "--min-par 2: a 2x1 board of this shape has at most 1 distinct boards")]
    public void Impossible_options_stop_at_once_with_the_reason(int width, int height, int sharks, int nets, int placeholders, int minPar, int maxPar, string reason)
    {
        var request = new GenerateRequest(new GeneratorShape(width, height, sharks, nets, placeholders), new GeneratorBounds(minPar, maxPar, false), 3, 1, Path.Combine(_root.FullName, "never"), 2, 1_000);
        var error = new StringWriter();

        Assert.Equal(2, GenerateCommand.Run(request, Console(new StringWriter()), error));
        Assert.Contains(reason, error.ToString());
        // A missing folder shows that the refusal came before anything was created on disk.
        Assert.False(Directory.Exists(request.Out));
    }

    [Fact]
    public void Bounds_no_candidate_meets_stop_at_the_cap_and_say_so()
    {
        // A 3x3 board with one shark is never that long a way out.
        var request = new GenerateRequest(new GeneratorShape(3, 3, 1, 0), new GeneratorBounds(30, 40, false), 2, 1, Path.Combine(_root.FullName, "capped"), 2, 500);
        var error = new StringWriter();

        Assert.Equal(1, GenerateCommand.Run(request, Console(new StringWriter()), error));
        // The count the run judged, the same the bar shows; and no empty folder left behind.
        Assert.Contains("gave up after 500 candidates (--max-candidates) with 0 of 2 kept (500 candidates tried in", error.ToString());
        Assert.False(Directory.Exists(request.Out));
    }

    [Fact]
    public void An_out_folder_that_cannot_be_written_fails_before_any_search()
    {
        var blocker = Path.Combine(_root.FullName, "a-file");
        File.WriteAllText(blocker, "");
        // The out path lies beneath a plain file, so creating it fails whatever rights the user
        // has.
        var request = new GenerateRequest(new GeneratorShape(4, 4, 1, 1), new GeneratorBounds(2, 5, false), 2, 1, Path.Combine(blocker, "out"), 2, 1_000_000);
        var error = new StringWriter();
        var output = new StringWriter();

        Assert.Equal(1, GenerateCommand.Run(request, Console(output), error));
        Assert.Contains("cannot be written", error.ToString());
        Assert.DoesNotContain("par", output.ToString());
    }

    private static (int Code, string Text) Generate(GenerateRequest request)
    {
        var writer = new StringWriter();
        // Errors go to the same writer as the console, so the returned text holds both.
        var code = GenerateCommand.Run(request, Console(writer), writer);
        return (code, writer.ToString());
    }

    private static (int Code, string Text) Check(string levels)
    {
        var writer = new StringWriter();
        // Tuple items are evaluated left to right, so the command has run before the text is read;
        // swapped, the text would be empty.
        return (CheckCommand.Run(levels, Console(writer)), writer.ToString());
    }

    /// <summary>
    /// Colours and escape codes are off so that the assertions can match plain text.
    /// </summary>
    private static IAnsiConsole Console(StringWriter writer) => AnsiConsole.Create(new AnsiConsoleSettings
    {
        Ansi = AnsiSupport.No,
        ColorSystem = ColorSystemSupport.NoColors,
        Interactive = InteractionSupport.No,
        Out = new AnsiConsoleOutput(writer),
    });
}

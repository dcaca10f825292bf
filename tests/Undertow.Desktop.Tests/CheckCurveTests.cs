using Spectre.Console;

namespace Undertow.Desktop.Tests;

/// <summary>`check --curve`: a set whose order breaks the climb it states fails, and only when asked.</summary>
public sealed class CheckCurveTests : IDisposable
{
    // One swipe right and out: nothing to get wrong (difficulty 0.2).
    private const string Easy = """{ "grid": ["C . E"] }""";

    // The shark must be caught before the character goes up; two swipes lose at once (difficulty 2.8).
    private const string Hard = """{ "grid": ["E .", "S F", "C ."] }""";

    private readonly DirectoryInfo _levels = Directory.CreateTempSubdirectory("undertow-curve-");

    public void Dispose() => _levels.Delete(recursive: true);

    [Theory]
    // No order file: the whole set is one climb.
    [InlineData(Easy, Hard, null, true, 0, "the climb: 2 levels in name order")]
    [InlineData(Hard, Easy, null, true, 1, "level 2 (002-b.json), difficulty 0.2, is easier than level 1 (001-a.json) before it, 2.8, in the set's climb")]
    // The same order, not asked about: check passes it.
    [InlineData(Hard, Easy, null, false, 0, "2 levels, every one loads and can be won")]
    // A new stretch is a rest; a stretch that does not climb holds its order to nothing.
    [InlineData(Hard, Easy, "climb: First\n001-a.json\nclimb: Second\n002-b.json\n", true, 0, "2 stretch(es) in order.txt, 2 of them climbing")]
    [InlineData(Hard, Easy, "stretch: The rules\n001-a.json\n002-b.json\n", true, 0, "0 of them climbing")]
    [InlineData(Easy, Hard, "climb: Boards\n002-b.json\n001-a.json\n", true, 1, "level 2 (001-a.json), difficulty 0.2, is easier than level 1 (002-b.json) before it, 2.8, in the climb \"Boards\"")]
    public void A_set_fails_on_a_level_easier_than_the_one_before_it_in_a_climbing_stretch(string first, string second, string? order, bool curve, int expected, string said)
    {
        File.WriteAllText(Path.Combine(_levels.FullName, "001-a.json"), first);
        File.WriteAllText(Path.Combine(_levels.FullName, "002-b.json"), second);
        if (order is not null)
        {
            File.WriteAllText(Path.Combine(_levels.FullName, "order.txt"), order);
        }

        var writer = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(writer),
        });
        var code = CheckCommand.Run(_levels.FullName, console, error: writer, climb: curve);

        var text = writer.ToString().Replace("\n", " ", StringComparison.Ordinal);
        Assert.True(expected == code, text);
        Assert.Contains(said, text, StringComparison.Ordinal);
    }
}

namespace Undertow.Desktop.Tests;

/// <summary>The editor's window, in a run of the program of its own.</summary>
public sealed class WindowEditTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void A_new_level_opens_drawn_and_is_not_written_until_saved()
    {
        var file = Path.Combine(_dir, "001-new.json");
        var shot = Path.Combine(_dir, "edit.png");

        var (code, _, err) = GameProcess.Run("edit", "--new", "5x6", file, "--data-dir", Path.Combine(_dir, "data"), "--frames", "10", "--screenshot", shot);

        Assert.True(code == 0, err);
        // The size stands in for "something was drawn": a picture of one flat colour compresses to
        // far less.
        Assert.True(new FileInfo(shot).Length > 10_000);
        Assert.False(File.Exists(file));
    }

    [WindowFact]
    public void A_file_that_does_not_load_is_named_with_its_line_and_left_as_it_was()
    {
        var file = Path.Combine(_dir, "001-broken.json");
        const string text = "{\n  \"grid\": [\". E\",\n           \". X\"]\n}\n";
        File.WriteAllText(file, text);

        var (code, _, err) = GameProcess.Run("edit", file, "--data-dir", Path.Combine(_dir, "data"), "--frames", "5");

        Assert.True(code == 0, err);
        Assert.Contains($"{file}: line 3: grid row 2, square 2: unknown token \"X\"", err);
        // The rest of the board is read, and what it could not take said beside the fault.
        Assert.Contains($"{file}: grid row 2, square 2: \"X\" is no square, shown as a plain cell", err);
        Assert.Equal(text, File.ReadAllText(file));
    }
}

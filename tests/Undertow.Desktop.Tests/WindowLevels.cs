namespace Undertow.Desktop.Tests;

/// <summary>A small level folder for the tests that open the window: an exit, a net, a placeholder and a shark.</summary>
internal static class WindowLevels
{
    /// <summary>Right then up moves the character across the board and the shark up its column; neither swipe ends the level.</summary>
    public const string Board = """{ "name": "Window", "grid": ["E  .  .  .", ".  S  #  .", ".  .  F  .", "C  .  .  ."] }""";

    /// <summary>Writes the folder under <paramref name="parent"/> and returns the arguments that play it.</summary>
    public static string[] Write(string parent)
    {
        var levels = Path.Combine(parent, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "001-window.json"), Board);
        return ["--levels", levels];
    }
}

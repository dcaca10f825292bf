using Undertow.Game.Content;
using Undertow.Game.Workshop;

namespace Undertow.Desktop.Tests;

/// <summary>The editor's page of level fields, driven with real keys in a run of the program of its own.</summary>
public sealed class WindowEditFieldsTests : IDisposable
{
    private const string Level =
        "{\n  \"name\": \"Nets catch sharks\",\n  \"grid\": [\"E . .\",\n           \"F S .\",\n           \". . .\",\n           \"# C #\"],\n"
        + "  \"par\": 3,\n  \"teaches\": [\"net-catches-shark\"]\n}\n";

    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void Keys_on_the_fields_page_rename_the_level_and_make_it_follow_and_a_save_keeps_the_rest()
    {
        var file = Path.Combine(_dir, "005-nets.json");
        File.WriteAllText(file, Level);
        using var editor = WindowKeys.Start(["edit", file, "--window", "640x400", "--data-dir", Path.Combine(_dir, "data")]);

        // Tab turns the page (the keys of the frame it comes in are the board's); the page opens on the name.
        editor.Key("Tab");
        Thread.Sleep(500);

        // Enter types the name afresh. The keys come quicker than a loaded machine's frames: several
        // in one frame must still be taken in order, the typing's end and what follows included. Up
        // from the first field goes round to the last: the bounds, then "follows the play".
        foreach (var key in new[] { "Return", "h", "a", "r", "b", "o", "u", "r", "Return", "Up", "Up", "Up", "Up", "Up", "Return", "ctrl+s" })
        {
            editor.Key(key);
            Thread.Sleep(15);
        }

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (File.ReadAllText(file) == Level && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
        }

        var saved = File.ReadAllBytes(file);
        var level = LevelLoader.Load(file, Path.Combine(GameContent.DefaultContentFolder, "tutorials"), []);
        Assert.True(level.Name == "harbour", $"saved: {System.Text.Encoding.UTF8.GetString(saved)}\n{editor.Output}");
        Assert.True(level.Follow);
        var before = System.Text.Encoding.UTF8.GetBytes(Level);
        foreach (var key in new[] { "grid", "par", "teaches" })
        {
            Assert.Equal(LevelText.MemberText(before, key), LevelText.MemberText(saved, key));
        }
    }
}

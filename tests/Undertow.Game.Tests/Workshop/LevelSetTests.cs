using Undertow.Game.Content;
using Undertow.Game.Progress;
using Undertow.Game.Tests.Support;
using Undertow.Game.Workshop;
using Undertow.Platform;

namespace Undertow.Game.Tests.Workshop;

/// <summary>The set view's model: a set reordered, added to and cut keeps every file's name, so a player's progress finds each level.</summary>
public sealed class LevelSetTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("undertow-set-data-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void Reordering_inserting_and_removing_keep_every_players_record_on_its_level_and_rename_nothing()
    {
        using var folder = new LevelFolder("C . E", "C . . E", "C . . . E", "C . . . . E");
        var before = Directory.GetFiles(folder.Path).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        var levels = GameContent.Load(folder.Path).Levels;
        var identity = ProgressStore.IdentityOf(folder.Path);
        var book = Book(levels, identity, out var store);
        book.RecordWin(0, 1, 1);
        book.RecordWin(2, 5, 3);
        book.RecordWin(3, 4, 4);
        store.Save();
        var records = levels.ToDictionary(l => l.FileName, l => book[levels.ToList().IndexOf(l)]);

        var set = LevelSet.Open(folder.Path);
        Assert.True(set.IsNew);
        Assert.True(set.Move(3, -3));
        Assert.True(set.Move(1, 1));
        Assert.True(set.Remove(3));
        folder.Write("005-new-level.json", """{ "grid": ["C E"] }""");
        set.Insert(1, "005-new-level.json");
        Assert.True(set.IsDirty);
        var moved = set.Save();

        Assert.Equal(["004-test.json", "005-new-level.json", "002-test.json", "001-test.json"], set.Files);
        Assert.False(set.IsDirty);
        // The game plays the new order; every file is where it was, byte for byte, but the one taken out, kept aside whole.
        var now = GameContent.Load(folder.Path).Levels;
        Assert.Equal(set.Files, now.Select(l => l.FileName));
        foreach (var (name, bytes) in before)
        {
            var at = name == "003-test.json" ? Assert.Single(moved) : Path.Combine(folder.Path, name);
            Assert.Equal(bytes, File.ReadAllBytes(at));
        }

        Assert.Equal(Path.Combine(folder.Path, LevelSet.RemovedFolder, "003-test.json"), moved[0]);
        var reread = Book(now, identity, out _);
        for (var i = 0; i < now.Count; i++)
        {
            Assert.Equal(records.GetValueOrDefault(now[i].FileName, LevelProgress.None), reread[i]);
        }

        // A win on a level in its new place goes under its own name.
        reread.RecordWin(0, 3, 4);
        Assert.Equal(new LevelProgress(true, 3, 3), Book(GameContent.Load(folder.Path).Levels, identity, out _)[0]);
    }

    [Fact]
    public void Stretches_keep_their_places_as_levels_move_in_and_out_and_undo_gives_back_each_order()
    {
        using var folder = new LevelFolder("C E", "C . E", "C . . E", "C . . . E");
        folder.Write(SetOrder.FileName, "stretch: Rules\n001-test.json\n002-test.json\nclimb: Boards\n003-test.json\n004-test.json\n");
        var set = LevelSet.Open(folder.Path);

        set.Move(2, -1);
        // The stretch still begins at the third level: the level moved up joined the rules, the one it passed the boards.
        Assert.Equal(["001-test.json", "003-test.json", "002-test.json", "004-test.json"], set.Files);
        Assert.Equal([0, 0, 1, 1], Enumerable.Range(0, 4).Select(set.StretchOf));
        set.Remove(0);
        Assert.Equal([0, 1], set.Stretches.Select(s => s.First));
        Assert.True(set.ToggleStretch(2, "Rest", climbs: true));
        Assert.Equal(["Rules", "Boards", "Rest"], set.Stretches.Select(s => s.Title));
        Assert.False(set.ToggleStretch(0, "Never", climbs: true));

        set.Undo();
        set.Undo();
        Assert.Equal(["001-test.json", "003-test.json", "002-test.json", "004-test.json"], set.Files);
        set.Redo();
        Assert.Equal(["003-test.json", "002-test.json", "004-test.json"], set.Files);
        set.Save();

        var again = LevelSet.Open(folder.Path);
        Assert.Equal(set.Files, again.Files);
        Assert.Equal(set.Stretches.Select(s => (s.Title, s.Climbs, s.First)), again.Stretches.Select(s => (s.Title, s.Climbs, s.First)));
        // The file taken out is no longer the folder's: nothing can undo it back into the order.
        Assert.False(again.CanUndo || set.CanUndo);
        Assert.True(File.Exists(Path.Combine(folder.Path, LevelSet.RemovedFolder, "001-test.json")));
    }

    [Fact]
    public void A_new_levels_name_is_none_a_player_may_hold_a_record_under()
    {
        using var folder = new LevelFolder("C E", "C . E");
        Directory.CreateDirectory(Path.Combine(folder.Path, LevelSet.RemovedFolder));
        File.WriteAllText(Path.Combine(folder.Path, LevelSet.RemovedFolder, "003-new-level.json"), "{}");
        var set = LevelSet.Open(folder.Path);

        // 004 was a level's former name, 003 a level taken out: the first free number is 005.
        Assert.Equal("005-new-level.json", set.FreeName(["004-new-level.json"]));
    }

    private ProgressBook Book(IReadOnlyList<LevelDefinition> levels, string identity, out ProgressStore store)
    {
        store = ProgressStore.Open(_data.FullName, identity, SettingsStore.InMemory());
        return new ProgressBook(levels, new StoredLevelRecords(store));
    }
}

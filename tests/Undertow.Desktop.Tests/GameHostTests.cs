/*
 * Builds a real game host on a one-level folder under the temp path, then checks undo, the hint's
 * display and the search behind it. The constructor waits for the board, and Play swipes and waits
 * again, so assertions read a board at rest. Board and hint state comes from static instances of
 * the game, so the host has to be built before anything is read.
 */
using System.Numerics;
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Desktop.Tests;

/// <summary>The player's helpers on the real game, headless: undo and the hint's hand.</summary>
public sealed class GameHostTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();
    private readonly GameHost _host;

    public GameHostTests()
    {
        var levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        // The expectations hang on this grid: up must move something after right, and URDL must be
        // the shortest win after R.
        File.WriteAllText(Path.Combine(levels, "001-test.json"), """{ "name": "Test", "grid": [". . .", "E . .", "C . #", ". S ."] }""");
        _host = new GameHost(new PlayOptions { DataDirectory = Path.Combine(_dir, "data"), LevelsDirectory = levels }, SettingsStore.InMemory());
        Settle();
    }

    public void Dispose()
    {
        // The host goes first, as a file it still held open could make the delete fail on Windows.
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Undo_takes_back_every_swipe_of_the_level_one_by_one_and_no_more()
    {
        var start = Positions();
        Play(3); // right
        var afterRight = Positions();
        Play(0); // up
        // Had this swipe moved nothing, the first undo could do nothing too and still pass.
        Assert.NotEqual(afterRight, Positions());

        _host.Undo();
        Settle();
        Assert.Equal(afterRight, Positions());
        _host.Undo();
        Settle();
        Assert.Equal(start, Positions());

        // Only two swipes were played, so a third undo has nothing left to take back.
        _host.Undo();
        Settle();
        Assert.Equal(start, Positions());

        // The board put back plays on as the original did.
        Play(3);
        Assert.Equal(afterRight, Positions());
    }

    [Fact]
    public void A_hint_shows_the_hand_and_its_arrow_until_the_next_swipe()
    {
        var tutorial = TutorialController.instance;
        _host.ShowHint(3);
        Tick(5);
        Assert.True(tutorial.arrows[(int)Tutorial.ArrowSide.Right].sceneObject.activeSelf);
        Assert.Equal(Tutorial.SwipeDirection.Horizontal, tutorial.currentTutorial!.swipeDirections[0]);

        Play(3);
        Tick(10);
        Assert.Null(tutorial.currentTutorial);
        Assert.False(tutorial.finger.activeSelf);
        Assert.All(tutorial.arrows, a => Assert.False(a.sceneObject.activeSelf));
    }

    [Fact]
    public void With_no_way_out_the_hint_says_so_until_the_next_swipe()
    {
        var panel = Interface.instance.startPanel!;
        var text = panel.GetComponentInChildren<UiText>()!;
        var usual = text.text;

        _host.SayNoWayOutForTests();
        Assert.True(panel.activeSelf);
        Assert.Contains("press R", text.text);

        Play(3);
        Assert.Equal(usual, text.text);
    }

    [Fact]
    public void The_hint_search_starts_from_the_swipes_played()
    {
        var output = new StringWriter();
        var code = SolveCommand.Run(Path.Combine(_dir, "levels"), 1, output, TextWriter.Null, after: "R");
        Assert.Equal(0, code);
        Assert.Contains("shortest win: URDL", output.ToString());
    }

    [Fact]
    public void A_hint_search_in_a_second_process_gives_the_first_swipe_of_the_win()
    {
        using var search = HintSearch.Start(Path.Combine(_dir, "levels"), 1, "R", program: "dotnet");
        Assert.NotNull(search);
        // 0 is up, the U that leads URDL in the test above.
        Assert.Equal(0, search.FirstSwipe());
    }

    private void Play(int direction)
    {
        _host.Swipe(direction);
        Settle();
    }

    /// <summary>
    /// Waits at most 600 frames, ten seconds of game time. Running out raises no error here, so a
    /// stuck board shows only in what the caller does next.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 600 && !(_host.IsBoardReady && Placed()); i++)
        {
            Tick(1);
        }

        Tick(2);
    }

    private static bool Placed() => CellsManager.instance.Gameboard.LevelSubjects.TrueForAll(s => s.currentCell is not null);

    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Tick(1f / 60f);
        }
    }

    /// <summary>
    /// Needs a settled board, as a subject without a cell would throw. Subjects are listed in the
    /// order of LevelSubjects, so a changed order counts as a difference too.
    /// </summary>
    private static string Positions() => string.Join(" ", CellsManager.instance.Gameboard.LevelSubjects
        .Select(s => $"{s._SubjectType}@{Cell(s.currentCell!.transform.localPosition)}"));

    /// <summary>
    /// The casts drop the fraction: 1.9 gives 1.
    /// </summary>
    private static string Cell(Vector3 p) => $"{(int)p.X},{(int)p.Z}";
}

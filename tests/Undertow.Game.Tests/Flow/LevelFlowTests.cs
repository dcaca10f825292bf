/*
 * Plays whole sessions through Puzzle, which builds boards from rows of text, and checks what
 * happens around the moves: the start sequences, the panels, the stored level, and the board that
 * follows a win or a loss. Swipes and ticks drive a session, and its state is read from the static
 * instances and the settings store. Delays are checked by counting frames at 60 a second, often
 * one frame short of the moment and then on it. Sessions have to be disposed because those
 * instances are shared between tests; the last test checks that they are cleared.
 */
using Undertow.Game.Flow;
using Undertow.Game.Input;
using Undertow.Game.Moves;
using Undertow.Game.Tests.Support;
using Undertow.Platform;

namespace Undertow.Game.Tests.Flow;

public sealed class LevelFlowTests
{
    private const string Key = "SavedLevel";
    /// <summary>
    /// A swipe to the right wins this board, and a swipe to the left loses the one below.
    /// </summary>
    private static readonly string[] Win = ["C . E"];
    private static readonly string[] Lose = ["C . S"];

    /// <summary>
    /// Names come out in the fixed order start, win, game, lose, whatever order the panels were
    /// opened in, so the expected strings must follow it too.
    /// </summary>
    private static string Shown()
    {
        var ui = Interface.instance;
        var shown = new List<string>();
        foreach (var panel in new[] { ui.startPanel, ui.winPanel, ui.gamePanel, ui.losePanel })
        {
            if (panel!.ActiveSelf)
            {
                shown.Add(panel.Name);
            }
        }

        return string.Join(" ", shown);
    }

    private static string Caption => Interface.instance.gamePanelInfo!.levelText!.Text;

    [Fact]
    public void Every_start_runs_twice_and_shows_the_game_panel_twice()
    {
        using var puzzle = Puzzle.Levels([Win]);
        var startsEnded = new List<int>();
        var inputOn = 0;
        var panelsClosed = new List<int>();
        for (var frame = 1; frame <= 120; frame++)
        {
            // Read before the tick, so that a flag falling during the tick dates the start call to
            // that frame. Before the first tick there may be no controller yet, hence the
            // fallback.
            var pending = InputController.instance?.startInined ?? false;
            puzzle.Tick();
            if (pending && !InputController.instance!.startInined)
            {
                startsEnded.Add(frame);
            }

            if (inputOn == 0 && InputController.instance!.inputIsActive)
            {
                inputOn = frame;
            }

            // Opening the hint again after each closing is what makes the second closing visible.
            // Left closed, it would satisfy this condition on every later frame.
            if (Interface.instance.startPanel!.ActiveSelf is false && Shown() == "GamePanel")
            {
                panelsClosed.Add(frame);
                Interface.instance.OpenPanel(PanelType.StartPanel);
            }
        }

        // Both start calls come 0.3 s after their sequence began; the second sequence began in
        // the gap before input came on, 0.1 s after the first call.
        Assert.Equal([19, 38], startsEnded);
        Assert.Equal(25, inputOn);
        // Each sequence closes the hint 60 frames, or 1 s, after its start call: 19 + 60 = 79 and
        // 38 + 60 = 98.
        Assert.Equal([79, 98], panelsClosed);
    }

    [Fact]
    public void The_scene_starts_with_the_swipe_hint_over_the_game_panel_and_the_caption_set()
    {
        // Levels are numbered from 0 in code and from 1 in the caption, so start level 1 reads
        // "Level 2".
        using var puzzle = Puzzle.Levels([Win, Win], startLevel: 1);
        puzzle.Tick();

        Assert.Equal("StartPanel GamePanel", Shown());
        Assert.Equal("Level 2", Caption);
    }

    [Fact]
    public void A_win_shows_the_win_panel_and_two_seconds_later_stores_and_builds_the_next_board()
    {
        using var puzzle = Puzzle.Levels([Win, Win]).Playable();
        var first = puzzle.Board;
        puzzle.Swipe('R');
        puzzle.TickUntil(() => puzzle.Wins > 0, "the level is won");

        Assert.Equal("WinPanel", Shown());
        puzzle.Tick(6);
        Assert.False(InputController.instance.inputIsActive);

        // With the 6 frames above this makes 119 since the win, one short of 2 s. Nothing may be
        // stored or rebuilt yet; the next tick does all of it.
        puzzle.Tick(113);
        Assert.False(puzzle.Settings.HasKey(Key));
        Assert.Same(first, puzzle.Board);
        Assert.Equal(0, GameController.instance.currentLevel);

        puzzle.Tick();
        Assert.Equal(1, puzzle.Settings.GetInt(Key, -1));
        Assert.Equal(1, GameController.instance.currentLevel);
        Assert.NotSame(first, puzzle.Board);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal("Level 2", Caption);
        Assert.Equal("StartPanel GamePanel", Shown());

        // The hint stays up until the first swipe on the new board.
        puzzle.Run(2f);
        Assert.Equal("StartPanel GamePanel", Shown());
        puzzle.Swipe('R');
        Assert.Equal("GamePanel", Shown());
    }

    [Fact]
    public void Winning_the_last_board_goes_back_to_the_first()
    {
        var settings = SettingsStore.InMemory();
        // The stored 1 selects the second of two boards. After its win the next index would be 2,
        // which names no board, so level 0 is stored and played.
        settings.SetInt(Key, 1);
        using var puzzle = Puzzle.Levels([[". C E"], Win], settings).Playable();
        Assert.Equal("Board 002-test", puzzle.Board.Name);

        puzzle.Play("R");
        // Just over the two seconds that a win waits before it builds the next board.
        puzzle.Run(2.1f);

        Assert.Equal(0, settings.GetInt(Key, -1));
        Assert.Equal("Board 001-test", puzzle.Board.Name);
        Assert.Equal("Level 1", Caption);
    }

    [Fact]
    public void A_loss_shows_the_lose_panel_and_a_second_later_rebuilds_the_same_board_afresh()
    {
        using var puzzle = Puzzle.Levels([Lose, Win]).Playable();
        var first = puzzle.Board;
        puzzle.Swipe('L');
        puzzle.TickUntil(() => puzzle.Losses > 0, "the level is lost");

        Assert.Equal("LosePanel", Shown());
        // Frame 59 after the loss must still find nothing stored; frame 60, a full second, stores
        // the level and rebuilds.
        puzzle.Tick(59);
        Assert.False(puzzle.Settings.HasKey(Key));

        puzzle.Tick();
        // A loss stores the level being played. The default of -1 shows that the 0 was really
        // written and is not just a missing key.
        Assert.Equal(0, puzzle.Settings.GetInt(Key, -1));
        Assert.NotSame(first, puzzle.Board);
        Assert.Equal("Board 001-test", puzzle.Board.Name);
        Assert.Equal("StartPanel LosePanel", Shown());

        puzzle.Run(1f);
        Assert.Equal(Puzzle.Normal(Lose), puzzle.Layout());
        // Both dolls are back, the character and the shark, and neither carries a flag over from
        // the lost round.
        Assert.Equal(2, puzzle.Board.LevelSubjects.Count);
        Assert.All(puzzle.Board.LevelSubjects, s => Assert.False(s.sharkAttack || s.grabbedShark));
        // The start sequences close the hint again after a loss.
        Assert.Equal("GamePanel", Shown());
        Assert.True(InputController.instance.inputIsActive);
    }

    /// <summary>
    /// With two boards only 0 and 1 are valid. Nothing stored plays level 0 without a warning,
    /// while 2 and -1 also play level 0 but log a warning that starts with the key.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 0, true)]
    [InlineData(-1, 0, true)]
    public void The_stored_level_is_played_and_one_that_names_no_board_falls_back_to_the_first(int? stored, int played, bool warned)
    {
        var settings = SettingsStore.InMemory();
        if (stored is { } value)
        {
            settings.SetInt(Key, value);
        }

        using var puzzle = Puzzle.Levels([Win, Win], settings).Playable();

        Assert.Equal(played, GameController.instance.currentLevel);
        Assert.Equal($"Level {played + 1}", Caption);
        Assert.Equal(warned, puzzle.Log.Messages(LogLevel.Warning).Any(m => m.StartsWith(Key, StringComparison.Ordinal)));

        // Playing without finishing stores nothing.
        puzzle.Play("L");
        puzzle.Run(1f);
        Assert.Equal(stored.HasValue, settings.HasKey(Key));
        // A value that was turned down stays in the store as it was: after playing board 0 because
        // of a stored 2, the store still holds 2.
        Assert.Equal(stored ?? 0, settings.GetInt(Key, 0));
    }

    [Fact]
    public void The_main_camera_takes_the_boards_pose_and_field_of_view()
    {
        // A whole level file is given here instead of rows, since the camera block has no place in
        // the rows.
        const string level = """
            { "grid": ["C . E"], "camera": { "position": [1, 9, -5], "euler": [60, 10, 0], "fov": 42 } }
            """;
        using var puzzle = Puzzle.Files([level]).Playable();
        var camera = puzzle.World.MainCamera!;

        Assert.Equal(new System.Numerics.Vector3(1, 9, -5), camera.Transform.Position);
        Assert.Equal(60f, camera.Transform.EulerAngles.X, 3);
        Assert.Equal(10f, camera.Transform.EulerAngles.Y, 3);
        Assert.Equal(42f, camera.FieldOfView);
        Assert.False(puzzle.Board.IsCameraFollowerEnable);
    }

    [Fact]
    public void Nothing_of_a_session_outlives_it()
    {
        // There is no using here because disposal is the step under test. Frame 20 lies between
        // the bite at frame 12 and the loss at frame 84, so the session is closed while a merge is
        // still under way.
        var puzzle = Puzzle.Start("C . S");
        puzzle.Swipe('L');
        puzzle.Tick(20);
        puzzle.Dispose();

        Assert.Null(GameController.instance);
        Assert.Null(CellsManager.instance);
        Assert.Null(MergeController.instance);
        Assert.Null(InputController.instance);
        Assert.Null(Interface.instance);
        Assert.Null(Saver.instance);
    }
}

using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Workshop;

namespace Undertow.Game.Tests.Workshop;

/// <summary>The solution view's walk and the marks it shows at each position, against the analysis.</summary>
public sealed class PositionMarksTests
{
    private static readonly string Tutorials = Path.Combine(GameContent.DefaultContentFolder, "tutorials");
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    // Marks as four letters, Up, Down, Left, Right: W wins, K keeps the level winnable, L loses at
    // once, N does nothing, X a dead end. The position is reached by the swipes given from the start.
    [Theory]
    // The shark must go into the net first; then up or left, one of them winning at once.
    [InlineData("E . / S F / C .", "", "LLNK")]
    [InlineData("E . / S F / C .", "R", "KNKN")]
    [InlineData("E . / S F / C .", "RU", "NKWN")]
    // Off the shortest win: after R then L the character stands under the exit again, the shark caught.
    [InlineData("E . / S F / C .", "RL", "WNNK")]
    // Right puts the character into the net, a dead end; from there nothing moves at all.
    [InlineData(". E / C F", "", "KNNX")]
    [InlineData(". E / C F", "U", "NKNW")]
    [InlineData(". E / C F", "R", "NNNN")]
    // No way out: left the shark swims onto the character, right the character into the shark.
    [InlineData("C S E", "", "NNLL")]
    // A decoy shark: up wins at once; left and right lose only because it is there.
    [InlineData("E . . / . . . / C . S", "", "WNLL")]
    public void Each_swipe_is_marked_as_worked_out_by_hand(string grid, string swipes, string marks)
    {
        var bytes = Bytes(grid);
        var level = Parse(bytes);
        var walk = new SolutionWalk(level, BoardSolver.For(level).Solve().Moves);
        foreach (var swipe in MoveLetters.Parse(swipes))
        {
            Assert.True(walk.Play(swipe) is { Moved: true, Outcome: LevelOutcome.None }, $"{swipes}: {swipe} should lead on");
        }

        using var worker = new PositionWorker("/levels/mine.json", Tutorials);
        worker.SubmitBoard(new PositionJob(1, bytes, 1, walk.State));

        Assert.True(worker.WaitForMarks(1, 1, Wait));
        Assert.Equal(marks, Letters(worker.Marks!.Choices!));
    }

    [Fact]
    public void Marks_along_the_shortest_win_are_the_analysis_steps_on_shipped_levels()
    {
        var content = GameContent.Load();
        using var worker = new PositionWorker("/levels/mine.json", Tutorials);
        var version = 0;
        for (var i = 0; i < content.Levels.Count; i += 9)
        {
            var level = content.Levels[i];
            var bytes = File.ReadAllBytes(level.FilePath);
            var analysis = LevelAnalysis.Of(level);
            var walk = new SolutionWalk(level, analysis.Solve.Moves);
            version++;
            for (var step = 0; step < analysis.Steps.Count; step++)
            {
                Assert.Equal(analysis.Steps[step].Swipe, walk.NextOfSolution);
                var job = new PositionJob(version, bytes, step, walk.State);
                if (step == 0)
                {
                    worker.SubmitBoard(job);
                }
                else
                {
                    worker.SubmitPosition(job);
                }

                Assert.True(worker.WaitForMarks(version, step, Wait), $"{level.FileName} step {step + 1}: no marks");
                Assert.Equal(Letters(analysis.Steps[step].Choices), Letters(worker.Marks!.Choices!));
                var played = walk.Play(analysis.Steps[step].Swipe);
                Assert.Equal(step == analysis.Steps.Count - 1 ? LevelOutcome.Won : LevelOutcome.None, played.Outcome);
            }

            Assert.True(worker.WaitForAnalysis(version, Wait));
            Assert.Equal(analysis.Difficulty, worker.Analysis!.Analysis!.Difficulty);
        }
    }

    [Fact]
    public void The_walk_steps_along_the_win_and_off_it_and_back()
    {
        var level = Parse(Bytes("E . / S F / C ."));
        var walk = new SolutionWalk(level, MoveLetters.Parse("RUL"));

        Assert.Equal(InputController.MoveDirection.Right, walk.NextOfSolution);
        // Up loses and Left moves nothing: the walk stays at the start.
        Assert.Equal(LevelOutcome.Lost, walk.Play(InputController.MoveDirection.Up).Outcome);
        Assert.False(walk.Play(InputController.MoveDirection.Left).Moved);
        Assert.Equal(0, walk.Step);

        walk.Play(InputController.MoveDirection.Right);
        walk.Play(InputController.MoveDirection.Left);
        Assert.False(walk.OnSolution);
        Assert.Null(walk.NextOfSolution);
        Assert.Equal("RL", new string(walk.Swipes.Select(MoveLetters.Letter).ToArray()));

        Assert.True(walk.Back());
        Assert.True(walk.OnSolution);
        Assert.Equal(InputController.MoveDirection.Up, walk.NextOfSolution);
        walk.Play(InputController.MoveDirection.Up);
        // The last swipe of the win wins: the walk stays on the board before it.
        Assert.Equal(LevelOutcome.Won, walk.Play(InputController.MoveDirection.Left).Outcome);
        Assert.Equal(2, walk.Step);

        walk.Restart();
        Assert.Equal(walk.Board.Initial, walk.State);
        Assert.False(walk.Back());
    }

    [Fact]
    public void An_edit_supersedes_the_marks_and_analysis_of_the_board_before_and_a_broken_board_gives_its_fault()
    {
        using var worker = new PositionWorker("/levels/mine.json", Tutorials);
        worker.SubmitBoard(new PositionJob(1, Bytes("E . / S F / C ."), 0, null));
        worker.SubmitBoard(new PositionJob(2, Bytes(". . E / . . ."), 0, null));

        Assert.True(worker.WaitForMarks(2, 0, Wait));
        Assert.True(worker.WaitForAnalysis(2, Wait));
        Assert.Contains("the grid has no character", worker.Marks!.Fault, StringComparison.Ordinal);
        Assert.Null(worker.Marks.Choices);
        Assert.Contains("the grid has no character", worker.Analysis!.Fault, StringComparison.Ordinal);

        worker.SubmitBoard(new PositionJob(3, Bytes(". E / C F"), 0, null));
        Assert.True(worker.WaitForMarks(3, 0, Wait));
        Assert.Equal("KNNX", Letters(worker.Marks!.Choices!));
        Assert.True(worker.WaitForAnalysis(3, Wait));
        Assert.Equal(2, worker.Analysis!.Analysis!.Par);
    }

    private static byte[] Bytes(string grid) => LevelText.Write(null, "Mine", grid.Split('/', StringSplitOptions.TrimEntries), null);

    private static LevelDefinition Parse(byte[] bytes) =>
        LevelLoader.Parse("/levels/mine.json", bytes, Tutorials, new Dictionary<string, Tutorial>(StringComparer.Ordinal));

    private static string Letters(PositionAnalysis position) => string.Concat(position.Verdicts.Select(v => v switch
    {
        SwipeVerdict.Wins => 'W',
        SwipeVerdict.KeepsWinnable => 'K',
        SwipeVerdict.LosesAtOnce => 'L',
        SwipeVerdict.DoesNothing => 'N',
        SwipeVerdict.DeadEnd => 'X',
        _ => '?',
    }));
}

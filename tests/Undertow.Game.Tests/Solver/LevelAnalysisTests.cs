using Undertow.Game.Content;
using Undertow.Game.Input;
using Undertow.Game.Simulation;
using Undertow.Game.Solver;
using Undertow.Game.Tests.Support;

namespace Undertow.Game.Tests.Solver;

public sealed class LevelAnalysisTests
{
    // Verdicts are written per step as four letters in the order Up, Down, Left, Right: W wins,
    // K keeps the level winnable, L loses at once, N does nothing, X a dead end. Pieces are
    // "kind x,z change traps-removed", in reading order.
    [Theory]
    // The shark must go into the net first (right); up or down then would bite. After that the
    // character goes up and left, or left and up. Without the shark up wins at once; without the
    // net the shark follows the character up and eats it.
    [InlineData("E . / S F / C .", "RUL", 2, "LLNK KNKN NKWN", "Shark 0,1 Shorter 2|Net 1,1 Longer 0", 2.8)]
    // A shark walled off in a column of its own: it moves, but never near the character. Taking it
    // or any placeholder off changes nothing (the lower placeholder gone, right becomes a trap).
    [InlineData("E . # . / . . # . / C . # S", "U", 1, "WNNK", "Placeholder 2,2 None 0|Placeholder 2,1 None 0|Placeholder 2,0 None 0|Shark 3,0 None 0", 0.2)]
    // A decoy: the shark changes neither the par nor the count of wins, but left (it swims onto
    // the character) and right (the character swims onto it) lose only because it is there.
    [InlineData("E . . / . . . / C . S", "U", 1, "WNLL", "Shark 2,0 None 2", 2.2)]
    // Right puts the character into the net, which holds it for good with no shark to free it:
    // a dead end. Without the net, right then up wins as well.
    [InlineData(". E / C F", "UR", 1, "KNNX NKNW", "Net 1,0 ShortestWins 0", 2.5)]
    public void Small_boards_are_analysed_as_worked_out_by_hand(string grid, string win, int wins, string steps, string pieces, double difficulty)
    {
        var analysis = LevelAnalysis.Of(Load(grid));

        Assert.Equal(win, analysis.Solve.Letters);
        Assert.Equal(wins, analysis.ShortestWins);
        Assert.Equal(steps, string.Join(' ', analysis.Steps.Select(s => Letters(s.Choices))));
        Assert.Equal(win, string.Concat(analysis.Steps.Select(s => MoveLetters.Letter(s.Swipe))));
        Assert.Equal(pieces, string.Join('|', analysis.Pieces.Select(p => $"{p.Kind} {p.X},{p.Z} {p.Change} {p.TrapsRemoved}")));
        Assert.Equal(difficulty, analysis.Difficulty);
    }

    [Fact]
    public void The_totals_count_the_steps_verdicts()
    {
        var analysis = LevelAnalysis.Of(Load("E . / S F / C ."));

        Assert.Equal(1, analysis.FirstSwipesThatWin);
        Assert.Equal(1, analysis.ForcedSteps);
        Assert.Equal(2, analysis.Traps);
        Assert.Equal(0, analysis.DeadEnds);
        Assert.Empty(analysis.SlackPieces);
        Assert.Equal(["Shark"], LevelAnalysis.Of(Load("E . # . / . . # . / C . # S")).SlackPieces.Select(p => p.Kind.ToString()));
    }

    [Fact]
    public void A_level_that_cannot_be_won_has_no_steps_and_a_piece_whose_removal_opens_it_is_said_to()
    {
        // The shark sits on the only way to the exit.
        var analysis = LevelAnalysis.Of(Load("E / S / C"));

        Assert.False(analysis.IsWinnable);
        Assert.Empty(analysis.Steps);
        Assert.Equal(0, analysis.FirstSwipesThatWin);
        Assert.Equal(PieceChange.Winnable, Assert.Single(analysis.Pieces).Change);
    }

    // The analyzer remembers what it found from one question to the next; every answer must still
    // be what a search from the swipe's board says on its own: winnable there exactly when a
    // fresh search finds a win, a dead end exactly when it finds none.
    [Fact]
    public void Every_swipe_verdict_agrees_with_a_search_from_the_board_it_leads_to()
    {
        var random = new Random(23);
        var grids = Boards.Odd.Concat(Enumerable.Range(0, 30).Select(_ => Boards.Random(random, 3 + random.Next(4), 3 + random.Next(4)))).ToList();
        using var levels = new LevelFolder([.. grids]);
        var content = GameContent.Load(levels.Path);
        var compared = 0;
        foreach (var level in content.Levels)
        {
            var analyzer = PositionAnalyzer.For(level);
            var solver = BoardSolver.For(level);
            var model = new RulesModel(solver.Board);
            var state = solver.Initial;
            for (var step = 0; step < 12; step++)
            {
                var position = analyzer.Analyze(state);
                for (var move = 0; move < 4; move++)
                {
                    var direction = (InputController.MoveDirection)move;
                    var played = solver.Play(state, direction);
                    var expected = played.Outcome switch
                    {
                        LevelOutcome.Won => SwipeVerdict.Wins,
                        LevelOutcome.Lost => SwipeVerdict.LosesAtOnce,
                        _ when !played.Moved => SwipeVerdict.DoesNothing,
                        _ => solver.Solve(from: played.State).Status switch
                        {
                            SolveStatus.Won => SwipeVerdict.KeepsWinnable,
                            SolveStatus.NoWin => SwipeVerdict.DeadEnd,
                            _ => SwipeVerdict.Unknown,
                        },
                    };
                    Assert.True(expected == position.VerdictOf(direction), $"{level.FileName} step {step} {direction}: {Boards.Describe(solver.Board, state)}");
                    compared++;
                }

                var next = solver.Play(state, Boards.Steer(model, state, random));
                if (next.Outcome != LevelOutcome.None)
                {
                    break;
                }

                state = next.State;
            }
        }

        Assert.True(compared > 400, $"only {compared} swipes compared");
    }

    // The boards without a piece are searched only as deep as the level's par, skipping boards
    // from which the character cannot reach an exit in the swipes left; that must change nothing
    // of what a full search finds within that depth.
    [Fact]
    public void A_board_without_a_piece_is_judged_as_a_full_search_of_it_would()
    {
        var content = GameContent.Load();
        Parallel.For(0, content.Levels.Count, i =>
        {
            var level = content.Levels[i];
            var analysis = LevelAnalysis.Of(level);
            foreach (var piece in analysis.Pieces)
            {
                // No deeper than the par, as the analysis asks, but with room for every board to that depth.
                var full = BoardSolver.For(LevelAnalysis.LevelWithout(level, piece.Kind, piece.X, piece.Z)).Solve(new SolverLimits(MaxStates: 2_000_000, MaxDepth: analysis.Par));
                Assert.True(full.StatesExplored < 2_000_000, $"{level.FileName}: {piece.Kind} at {piece.X},{piece.Z}: the full search reached its bound");
                var expected = full.Status != SolveStatus.Won || full.Moves.Count > analysis.Par ? PieceChange.Longer
                    : full.Moves.Count < analysis.Par ? PieceChange.Shorter
                    : full.ShortestWins != analysis.ShortestWins ? PieceChange.ShortestWins
                    : PieceChange.None;
                Assert.True(expected == piece.Change, $"{level.FileName}: {piece.Kind} at {piece.X},{piece.Z}: {piece.Change}, but a full search says {expected} ({full.Status}, par {full.Moves.Count}, {full.ShortestWins} wins)");
                if (piece.Change is PieceChange.None or PieceChange.Shorter or PieceChange.ShortestWins)
                {
                    Assert.Equal(full.Letters, piece.Without.Letters);
                    Assert.Equal(full.ShortestWins, piece.Without.ShortestWins);
                }
            }
        });
    }

    private static LevelDefinition Load(string grid)
    {
        using var levels = new LevelFolder(grid);
        return GameContent.Load(levels.Path).Levels[0];
    }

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

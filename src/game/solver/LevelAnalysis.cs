using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Solver;

/// <summary>
/// What a level asks of the player, read off the rules model: its shortest win; along it, what
/// each of the four swipes does at every step (keeps the level winnable, loses at once, does
/// nothing, or leads to a board that can no longer be won); what each shark, net and placeholder
/// is for (the level solved again without it); and a difficulty estimate from these.
/// </summary>
public sealed class LevelAnalysis
{
    /// <summary>Weight of a dead end against a trap in <see cref="Difficulty"/>: a trap shows itself at once, a dead end only swipes later.</summary>
    public const double DeadEndWeight = 2;

    /// <summary>What each swipe of the shortest win adds to <see cref="Difficulty"/> on its own, forced or not.</summary>
    public const double SwipeWeight = 0.25;

    private LevelAnalysis(SolveResult solve, StepAnalysis[] steps, PieceAnalysis[] pieces)
    {
        Solve = solve;
        Steps = steps;
        Pieces = pieces;
        foreach (var step in steps)
        {
            var choices = step.Choices;
            ForcedSteps += choices.IsForced ? 1 : 0;
            Traps += choices.LosesAtOnce;
            DeadEnds += choices.DeadEnds;
            Unknown += choices.Unknown;
            Difficulty += (choices.LosesAtOnce + DeadEndWeight * (choices.DeadEnds + choices.Unknown)) / Math.Max(1, choices.KeepsWinnable);
        }

        Difficulty = Math.Round(Difficulty + SwipeWeight * steps.Length, 1);
    }

    /// <summary>The level's own search, as `check` and `solve` make it.</summary>
    public SolveResult Solve { get; }

    public bool IsWinnable => Solve.Status == SolveStatus.Won;

    /// <summary>Swipes of the shortest win; 0 when the level cannot be won (or the search could not tell).</summary>
    public int Par => IsWinnable ? Solve.Moves.Count : 0;

    /// <summary>Distinct shortest winning sequences (up to <see cref="BoardSolver.WinCountCap"/>).</summary>
    public int ShortestWins => Solve.ShortestWins;

    /// <summary>The steps of the shortest win the search found, in order; empty unless winnable.</summary>
    public IReadOnlyList<StepAnalysis> Steps { get; }

    /// <summary>Every shark, net and placeholder, in reading order (top row first, left to right; a shark on a net after the net).</summary>
    public IReadOnlyList<PieceAnalysis> Pieces { get; }

    /// <summary>First swipes from the start that keep the level winnable (a first swipe that wins at once included).</summary>
    public int FirstSwipesThatWin => Steps.Count > 0 ? Steps[0].Choices.KeepsWinnable : 0;

    /// <summary>Steps of the shortest win at which exactly one swipe keeps the level winnable.</summary>
    public int ForcedSteps { get; }

    /// <summary>Swipes that lose at once, summed over the steps of the shortest win.</summary>
    public int Traps { get; }

    /// <summary>Swipes that lead to a board that can no longer be won, summed over the steps.</summary>
    public int DeadEnds { get; }

    /// <summary>Swipes whose board could not be told winnable within the bound, summed over the steps.</summary>
    public int Unknown { get; }

    /// <summary>
    /// The sum over the steps of the shortest win of (traps + 2 x dead ends) / swipes that keep the
    /// level winnable, plus a quarter per swipe; one decimal. A walk down a corridor of forced
    /// swipes where the others move nothing scores only its length; a step with one way on among
    /// three dead ends scores 6.
    /// </summary>
    public double Difficulty { get; }

    /// <summary>Sharks and nets that change nothing a player must find.</summary>
    public IEnumerable<PieceAnalysis> SlackPieces => Pieces.Where(p => p.Kind != PieceKind.Placeholder && !p.Matters);

    /// <summary>Analyses a level as loaded from its file.</summary>
    /// <param name="level">The level.</param>
    /// <param name="limits">The bounds of every search, as `check` has them by default.</param>
    /// <param name="threads">Threads to solve the boards without each piece on (1: the calling thread alone).</param>
    /// <param name="solved">The level's own search with these limits, when it has been made already.</param>
    /// <param name="cancel">Stops the analysis.</param>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the analysis to stop.</exception>
    public static LevelAnalysis Of(LevelDefinition level, SolverLimits? limits = null, int threads = 1, SolveResult? solved = null, CancellationToken cancel = default)
    {
        limits ??= SolverLimits.Default;
        var board = ModelBoard.Of(level);
        var solve = solved ?? new BoardSolver(board).Solve(limits, cancel: cancel);
        var path = solve.Status == SolveStatus.Won ? solve.Moves : [];
        var steps = StepsOf(board, path, limits, cancel);
        var pieces = Analyse(level, board, solve, PiecesOf(level, placeholders: true), limits, threads, cancel);
        return new LevelAnalysis(solve, steps, pieces);
    }

    /// <summary>
    /// The verdicts along the shortest win and the difficulty estimate alone, no piece taken off:
    /// what ordering a set by difficulty needs, for a fraction of <see cref="Of"/>'s searches.
    /// <see cref="Pieces"/> is empty.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the analysis to stop.</exception>
    public static LevelAnalysis AlongTheWin(LevelDefinition level, SolverLimits? limits = null, SolveResult? solved = null, CancellationToken cancel = default)
    {
        limits ??= SolverLimits.Default;
        var board = ModelBoard.Of(level);
        var solve = solved ?? new BoardSolver(board).Solve(limits, cancel: cancel);
        var path = solve.Status == SolveStatus.Won ? solve.Moves : [];
        return new LevelAnalysis(solve, StepsOf(board, path, limits, cancel), []);
    }

    /// <summary>
    /// Only what the "every piece matters" rule asks, for less: each shark and net taken off in
    /// turn, as in <see cref="Pieces"/>, with the traps each removes; no placeholders and no
    /// verdicts along the win.
    /// </summary>
    /// <param name="level">The level.</param>
    /// <param name="solve">The level's own search with <paramref name="limits"/>.</param>
    /// <param name="limits">The bounds of every search, as `check` has them by default.</param>
    /// <param name="threads">Threads to solve the boards without each piece on.</param>
    /// <param name="cancel">Stops the analysis.</param>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the analysis to stop.</exception>
    public static IReadOnlyList<PieceAnalysis> SharksAndNets(LevelDefinition level, SolveResult solve, SolverLimits? limits = null, int threads = 1, CancellationToken cancel = default) =>
        Analyse(level, ModelBoard.Of(level), solve, PiecesOf(level, placeholders: false), limits ?? SolverLimits.Default, threads, cancel);

    /// <summary>
    /// Whether taking off any one shark or net changes the par or the count of shortest wins, each
    /// known for sure: what `generate --tight` keeps. Stops at the first piece that does not.
    /// </summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancel"/> asked the analysis to stop.</exception>
    internal static bool EveryPieceMatters(LevelDefinition level, SolveResult solve, SolverLimits limits, CancellationToken cancel = default)
    {
        var path = solve.Status == SolveStatus.Won ? solve.Moves : [];
        foreach (var piece in PiecesOf(level, placeholders: false))
        {
            if (Without(level, piece, solve, path, [], limits, cancel).Change is PieceChange.None or PieceChange.Unknown)
            {
                return false;
            }
        }

        return true;
    }

    private static PieceAnalysis[] Analyse(LevelDefinition level, ModelBoard board, SolveResult solve, List<(PieceKind Kind, int X, int Z)> pieces, SolverLimits limits, int threads, CancellationToken cancel)
    {
        var path = solve.Status == SolveStatus.Won ? solve.Moves : [];
        var traps = TrapsAlong(board, path);
        var found = new PieceAnalysis[pieces.Count];
        void Take(int i) => found[i] = Without(level, pieces[i], solve, path, traps, limits, cancel);
        if (threads <= 1)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                Take(i);
            }
        }
        else
        {
            Parallel.For(0, pieces.Count, new ParallelOptions { MaxDegreeOfParallelism = threads, CancellationToken = cancel }, Take);
        }

        return found;
    }

    /// <summary>The swipes that lose at once from each board along the win, as (step from 0, swipe).</summary>
    private static List<(int Step, int Move)> TrapsAlong(ModelBoard board, IReadOnlyList<InputController.MoveDirection> path)
    {
        var traps = new List<(int Step, int Move)>();
        var model = new RulesModel(board);
        var key = new ulong[model.KeyWords];
        model.Load(board.Initial);
        for (var step = 0; step < path.Count; step++)
        {
            model.Pack(key);
            for (var move = 0; move < 4; move++)
            {
                model.Unpack(key);
                if (model.Swipe((InputController.MoveDirection)move) == SwipeOutcome.Lost)
                {
                    traps.Add((step, move));
                }
            }

            model.Unpack(key);
            model.Swipe(path[step]);
        }

        return traps;
    }

    /// <summary>The verdicts of all four swipes at each step of <paramref name="path"/>, a shortest win of the board.</summary>
    internal static StepAnalysis[] StepsOf(ModelBoard board, IReadOnlyList<InputController.MoveDirection> path, SolverLimits limits, CancellationToken cancel)
    {
        if (path.Count == 0)
        {
            return [];
        }

        var probe = new WinnabilityProbe(board, limits.MaxStates);
        var model = probe.Model;
        var words = model.KeyWords;
        var keys = new ulong[path.Count * words];
        model.Load(board.Initial);
        for (var i = 0; i < path.Count; i++)
        {
            // Every board along a win is winnable: most searches from a swipe beside it end here.
            model.Pack(keys.AsSpan(i * words, words));
            probe.MarkWinnable();
            model.Swipe(path[i]);
        }

        var steps = new StepAnalysis[path.Count];
        for (var i = 0; i < path.Count; i++)
        {
            var verdicts = new SwipeVerdict[4];
            for (var move = 0; move < 4; move++)
            {
                model.Unpack(keys.AsSpan(i * words, words));
                verdicts[move] = probe.JudgeLoaded((InputController.MoveDirection)move, cancel);
            }

            steps[i] = new StepAnalysis(i + 1, path[i], new PositionAnalysis(verdicts));
        }

        return steps;
    }

    private static List<(PieceKind Kind, int X, int Z)> PiecesOf(LevelDefinition level, bool placeholders)
    {
        var pieces = new List<(PieceKind, int, int)>();
        foreach (var square in level.Squares)
        {
            if (square.Kind == SquareKind.Fishnet)
            {
                pieces.Add((PieceKind.Net, square.X, square.Z));
            }
            else if (square.Kind == SquareKind.Placeholder && placeholders)
            {
                pieces.Add((PieceKind.Placeholder, square.X, square.Z));
            }

            if (square.Doll == DollKind.Shark)
            {
                pieces.Add((PieceKind.Shark, square.X, square.Z));
            }
        }

        return pieces;
    }

    private static PieceAnalysis Without(LevelDefinition level, (PieceKind Kind, int X, int Z) piece, SolveResult solve, IReadOnlyList<InputController.MoveDirection> path, List<(int Step, int Move)> traps, SolverLimits limits, CancellationToken cancel)
    {
        var stripped = ModelBoard.Of(LevelWithout(level, piece.Kind, piece.X, piece.Z));
        // Whether a win as short and as many of them remain is all that is asked; a search past
        // the level's own par would only say how much longer, at the most cost.
        var won = solve.Status == SolveStatus.Won;
        var solver = new BoardSolver(stripped);
        var without = won ? solver.SolveWithin(limits with { MaxDepth = Math.Min(limits.MaxDepth, solve.Moves.Count) }, cancel) : solver.Solve(limits, cancel: cancel);
        var change = won
            ? without.Status switch
            {
                SolveStatus.Won when without.Moves.Count < solve.Moves.Count => PieceChange.Shorter,
                SolveStatus.Won when without.ShortestWins != solve.ShortestWins => PieceChange.ShortestWins,
                SolveStatus.Won => PieceChange.None,
                SolveStatus.OverBound when without.StatesExplored >= limits.MaxStates => PieceChange.Unknown,
                _ => PieceChange.Longer,
            }
            : solve.Status == SolveStatus.OverBound || without.Status == SolveStatus.OverBound ? PieceChange.Unknown
            : without.Status == SolveStatus.Won ? PieceChange.Winnable
            : PieceChange.None;
        return new PieceAnalysis(piece.Kind, piece.X, piece.Z, change, without, TrapsRemoved(stripped, path, traps));
    }

    /// <summary>The level with the piece taken off: a shark's square stays as it is, a net or a placeholder becomes a plain cell (a doll on a net stays on it).</summary>
    internal static LevelDefinition LevelWithout(LevelDefinition level, PieceKind kind, int x, int z)
    {
        var squares = level.Squares.ToArray();
        var at = (level.Height - 1 - z) * level.Width + x;
        squares[at] = kind == PieceKind.Shark ? squares[at] with { Doll = DollKind.None } : squares[at] with { Kind = SquareKind.Cell };
        return new LevelDefinition(level.FilePath, level.Name, level.Width, level.Height, squares);
    }

    /// <summary>The level's traps along its shortest win that do not lose on the board without the piece, the same swipes played on it.</summary>
    private static int TrapsRemoved(ModelBoard stripped, IReadOnlyList<InputController.MoveDirection> path, List<(int Step, int Move)> traps)
    {
        if (traps.Count == 0)
        {
            return 0;
        }

        var model = new RulesModel(stripped);
        var key = new ulong[model.KeyWords];
        model.Load(stripped.Initial);
        var removed = 0;
        var next = 0;
        for (var step = 0; step < path.Count && next < traps.Count; step++)
        {
            model.Pack(key);
            for (; next < traps.Count && traps[next].Step == step; next++)
            {
                model.Unpack(key);
                removed += model.Swipe((InputController.MoveDirection)traps[next].Move) == SwipeOutcome.Lost ? 0 : 1;
            }

            // Past where the same swipes stop playing out the same way, nothing more is compared.
            model.Unpack(key);
            if (model.Swipe(path[step]) != SwipeOutcome.Moved)
            {
                break;
            }
        }

        return removed;
    }
}

using System.Globalization;
using Undertow.Game.Content;
using Undertow.Game.Solver;

namespace Undertow.Game.Workshop;

/// <summary>
/// What every board `generate` makes has: its size, and how many sharks, fish nets, placeholders
/// and exits stand on it (the character is always one). Dolls start on plain cells. With
/// <see cref="MostPlaceholders"/> above <see cref="Placeholders"/>, each board has a number of
/// placeholders of its own within that range; <see cref="Layout"/> says how they are laid out.
/// </summary>
public sealed record GeneratorShape(int Width, int Height, int Sharks, int Nets, int Placeholders = 0, int Exits = 1)
{
    /// <summary>Dolls a board may hold, as the loader takes.</summary>
    public const int MaxDolls = ContentLimits.MaxDolls;

    public int Squares => Width * Height;

    /// <summary>The most placeholders a board may have; null for exactly <see cref="Placeholders"/>.</summary>
    public int? MostPlaceholders { get; init; }

    public BoardLayout Layout { get; init; } = BoardLayout.Scatter;

    /// <summary>The placeholders of a board drawn at random: a range, or a laid-out pattern, rather than a fixed count scattered.</summary>
    internal bool IsVaried => Layout != BoardLayout.Scatter || (MostPlaceholders is { } most && most != Placeholders);

    /// <summary>Why no board of this shape can meet <paramref name="bounds"/>, said plainly; null when one may.</summary>
    public string? Impossible(GeneratorBounds bounds)
    {
        if (Width < 1 || Height < 1 || Width > LevelDocument.MaxSide || Height > LevelDocument.MaxSide)
        {
            return $"--size {Width}x{Height}: a board is 1x1 to {LevelDocument.MaxSide}x{LevelDocument.MaxSide}";
        }

        if (Sharks < 0 || Nets < 0 || Placeholders < 0 || Exits < 1)
        {
            return "sharks, nets and placeholders cannot be negative, and a board needs at least one exit to be won";
        }

        if (Sharks + 1 > MaxDolls)
        {
            return $"--sharks {Sharks}: a board holds at most {MaxDolls} dolls, the character included";
        }

        if (MostPlaceholders is { } most && most < Placeholders)
        {
            return $"--placeholders {Placeholders}-{most}: the fewest comes first";
        }

        var needed = (MostPlaceholders ?? Placeholders) + Nets + Exits + 1 + Sharks;
        if (needed > Squares)
        {
            return $"a {Width}x{Height} board has {Squares} squares, but {MostPlaceholders ?? Placeholders} placeholders, {Nets} nets, {Exits} exit(s), the character and {Sharks} sharks need {needed}";
        }

        if (bounds.MinPar < 1 || bounds.MaxPar < bounds.MinPar)
        {
            return $"--min-par {bounds.MinPar} --max-par {bounds.MaxPar}: the bounds should be 1 <= min <= max";
        }

        if (bounds.MaxPar > SolverLimits.Default.MaxDepth)
        {
            return $"--max-par {bounds.MaxPar}: `check` searches wins of up to {SolverLimits.Default.MaxDepth} swipes";
        }

        var boards = MostBoards();
        if (boards < bounds.MinPar)
        {
            return $"--min-par {bounds.MinPar}: a {Width}x{Height} board of this shape has at most {boards.ToString("0", CultureInfo.InvariantCulture)} distinct boards with the character not yet out, and a shortest win passes {bounds.MinPar} such boards, none twice";
        }

        return null;
    }

    /// <summary>
    /// An upper bound on the distinct boards of this shape a win swipes from: where the character
    /// is (not on an exit, or it is out), which cells the sharks still in play hold (they are
    /// interchangeable), and two flags per net. A shortest win of N swipes swipes from N of them.
    /// </summary>
    public double MostBoards()
    {
        double cells = Squares - Placeholders;
        double stands = Math.Max(0, cells - Exits);
        double sharks = 0;
        double choose = 1;
        for (var k = 0; k <= Sharks; k++)
        {
            sharks += choose;
            choose = choose * (cells - k) / (k + 1);
        }

        return stands * sharks * Math.Pow(4, Nets);
    }
}


namespace Undertow.Game.Progress;

/// <summary>How many stars a win earns: three at par, two within par + 2, one for any win.</summary>
public static class StarRule
{
    public const int Most = LevelRecord.MostStars;

    /// <summary>Swipes over par that still earn two stars.</summary>
    public const int TwoStarMargin = 2;

    /// <summary>The stars of a win in <paramref name="moves"/> swipes on a level whose par is <paramref name="par"/> (null: not known, one star).</summary>
    public static int Stars(int moves, int? par)
    {
        if (par is not { } p)
        {
            return 1;
        }

        if (moves <= p)
        {
            return 3;
        }

        return moves <= p + TwoStarMargin ? 2 : 1;
    }
}

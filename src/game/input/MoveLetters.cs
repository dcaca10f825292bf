namespace Undertow.Game.Input;

/// <summary>
/// The letters that name swipes wherever a person writes or reads them (the tools' move strings,
/// `--moves`, reports): U, D, L and R, in either case. One reading, one error text.
/// </summary>
public static class MoveLetters
{
    private const string Letters = "UDLR";

    /// <summary>The letter of a direction: U, D, L or R.</summary>
    public static char Letter(InputController.MoveDirection direction) => Letters[(int)direction];

    /// <summary>The direction of a move letter (either case); false for any other character.</summary>
    public static bool TryParse(char letter, out InputController.MoveDirection direction)
    {
        var index = Letters.IndexOf(char.ToUpperInvariant(letter), StringComparison.Ordinal);
        direction = (InputController.MoveDirection)Math.Max(index, 0);
        return index >= 0;
    }

    /// <summary>
    /// The directions of a move string, spaces and commas ignored.
    /// </summary>
    /// <exception cref="FormatException">A character is no move letter; the message names it and its position.</exception>
    public static InputController.MoveDirection[] Parse(string moves)
    {
        var list = new List<InputController.MoveDirection>(moves.Length);
        for (var i = 0; i < moves.Length; i++)
        {
            var c = moves[i];
            if (c is ' ' or ',')
            {
                continue;
            }

            if (!TryParse(c, out var direction))
            {
                throw new FormatException($"move '{c}' at position {i + 1} of \"{moves}\" is not one of U, D, L, R");
            }

            list.Add(direction);
        }

        return [.. list];
    }

    /// <summary>The move string of a sequence of directions.</summary>
    public static string ToText(IReadOnlyList<InputController.MoveDirection> moves)
    {
        var letters = new char[moves.Count];
        for (var i = 0; i < letters.Length; i++)
        {
            letters[i] = Letter(moves[i]);
        }

        return new string(letters);
    }
}

/*
 * Holds a fixed table with one teaching card per mechanic, built once and looked up by the
 * mechanic's numeric value. The pictures are parsed while the table is built, so a malformed row
 * makes the whole class fail on first use, not just its own card.
 */
using Undertow.Game.Content;
using Undertow.Game.Input;

namespace Undertow.Game.Teaching;

/// <summary>The card of each mechanic: what the player is told, and the board it is shown on.</summary>
public static class TeachingCards
{
    /// <summary>
    /// Entries must stand in the numeric order of Mechanic. An empty lead means the before picture
    /// equals the start rows; the last card leads with "R", which stacks the sharks as ".So", and
    /// its left swipe then takes S away and leaves "o".
    /// </summary>
    private static readonly TeachingCard[] s_cards =
    [
        new(Mechanic.Sharks, "Sharks", "Sharks slide with every swipe, as you do; one that lands on you bites.",
            [". .C . .S"], "", InputController.MoveDirection.Left,
            new TeachingPicture(". .C . .S"),
            new TeachingPicture(".CS . . .")),
        new(Mechanic.NetCatchesShark, "Nets catch sharks", "A shark that slides into a net is caught, and the net goes with it.",
            [".S . F", ".C . ."], "", InputController.MoveDirection.Right,
            new TeachingPicture(".S . F", ".C . ."),
            new TeachingPicture(". . Fx", ". . .C")),
        new(Mechanic.NetHoldsCharacter, "Nets hold you", "On a net you stay put while everything else slides.",
            ["FC . .", ".S . ."], "", InputController.MoveDirection.Right,
            new TeachingPicture("FC . .", ".S . ."),
            new TeachingPicture("FC . .", ". . .S")),
        new(Mechanic.SharksMeet, "Sharks meet", "A shark that slides into another's square takes it over.",
            [".S .S .", ".C . ."], "", InputController.MoveDirection.Right,
            new TeachingPicture(".S .S .", ".C . ."),
            new TeachingPicture(". . .So", ". . .C")),
        new(Mechanic.SharkLeftBehind, "Left behind", "A shark left behind turns grey: out of play, it never moves or bites again.",
            [".S .S .", ".C . ."], "R", InputController.MoveDirection.Left,
            new TeachingPicture(". . .So", ". . .C"),
            new TeachingPicture(".S . .o", ".C . .")),
    ];

    public static IReadOnlyList<TeachingCard> All => s_cards;

    /// <summary>
    /// Indexes by enum value, so a mechanic without an entry throws IndexOutOfRangeException.
    /// </summary>
    public static TeachingCard Of(Mechanic mechanic) => s_cards[(int)mechanic];
}

namespace Undertow.Game.Content;

/// <summary>
/// The rules a player meets one at a time, each taught by a short card on the level that brings it
/// in (the level file's "teaches"). <see cref="MechanicNames"/> spells them as the files do.
/// </summary>
public enum Mechanic
{
    /// <summary>"sharks": sharks slide with every swipe, and one that lands on the character bites.</summary>
    Sharks,

    /// <summary>"net-catches-shark": a shark that slides into a net is caught, and the net goes with it.</summary>
    NetCatchesShark,

    /// <summary>"net-holds-character": the character on a net stays put while the rest slide.</summary>
    NetHoldsCharacter,

    /// <summary>"sharks-meet": a shark that slides into another's square takes it over.</summary>
    SharksMeet,

    /// <summary>"shark-left-behind": the shark whose square was taken is out of play: it never moves or bites again.</summary>
    SharkLeftBehind,
}

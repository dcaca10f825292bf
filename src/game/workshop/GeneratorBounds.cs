namespace Undertow.Game.Workshop;

/// <summary>
/// What a generated board must meet to be kept: its par within [min, max], and with
/// <see cref="Unique"/> exactly one shortest win. The rest ask for the level analysis:
/// <see cref="Tight"/> that taking off any shark or net changes the par or the count of shortest
/// wins; the others bound the forced steps, the traps and the first swipes that win along the
/// shortest win (null: not asked).
/// </summary>
public sealed record GeneratorBounds(int MinPar, int MaxPar, bool Unique)
{
    public bool Tight { get; init; }

    public int? MinForced { get; init; }

    public int? MinTraps { get; init; }

    public int? MaxFirstWins { get; init; }

    /// <summary>Whether the verdicts along the shortest win are wanted.</summary>
    internal bool AsksSteps => MinForced is not null || MinTraps is not null || MaxFirstWins is not null;
}

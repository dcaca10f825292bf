namespace Undertow.Game.Workshop;

/// <summary>What a generated board must meet to be kept: its par within [min, max], and with <see cref="Unique"/> exactly one shortest win.</summary>
public sealed record GeneratorBounds(int MinPar, int MaxPar, bool Unique);

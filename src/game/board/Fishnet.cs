using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>Marks a fish-net cell: a shark that stops here is caught.</summary>
public sealed class Fishnet : Behaviour
{
}

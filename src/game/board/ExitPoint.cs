using Undertow.Platform;

namespace Undertow.Game.Board;

/// <summary>Marks the exit cell: the character that stops here climbs out and wins the level.</summary>
public sealed class ExitPoint : Behaviour
{
}

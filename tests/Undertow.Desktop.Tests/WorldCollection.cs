namespace Undertow.Desktop.Tests;

/// <summary>Tests that build a world share process-wide state (the current world, the clock) and run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}

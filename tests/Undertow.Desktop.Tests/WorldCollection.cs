namespace Undertow.Desktop.Tests;

/// <summary>Tests that build a game world share process-wide state (single instances, static events) and run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}

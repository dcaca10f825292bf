namespace Undertow.Game.Tests;

/// <summary>
/// Tests that change what the whole process shares (environment variables, the console) run one at
/// a time; every other test class runs in parallel, each game in a world of its own.
/// </summary>
[CollectionDefinition("Environment", DisableParallelization = true)]
public sealed class EnvironmentCollection
{
}

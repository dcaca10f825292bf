namespace Undertow.Desktop.Tests.Playtest;

/// <summary>The stream tests start servers and kill them: one at a time, so their timings do not crowd each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StreamCollection
{
    public const string Name = "Stream servers";
}

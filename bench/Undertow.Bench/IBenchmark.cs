namespace Undertow.Bench;

/// <summary>One named benchmark. Any public class of this project that implements it can be run by name.</summary>
public interface IBenchmark
{
    /// <summary>The word that picks it on the command line.</summary>
    string Name { get; }

    /// <summary>One line saying what it measures.</summary>
    string Description { get; }

    /// <summary>Runs it, prints its figures and returns whether every target was met.</summary>
    bool Run(TextWriter output);
}

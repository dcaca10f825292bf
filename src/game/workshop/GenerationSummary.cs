namespace Undertow.Game.Workshop;

/// <summary>How a run of `generate` ended: candidates judged (in order, from 0), boards kept, the longest par seen, and why it stopped.</summary>
public sealed record GenerationSummary(long Tried, int Kept, int LongestPar, bool ReachedCap, bool Cancelled);

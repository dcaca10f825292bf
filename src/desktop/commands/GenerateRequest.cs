using Undertow.Game.Workshop;

namespace Undertow.Desktop;

/// <summary>What `generate` was asked for.</summary>
internal sealed record GenerateRequest(GeneratorShape Shape, GeneratorBounds Bounds, int Count, int Seed, string Out, int Threads, long Cap);

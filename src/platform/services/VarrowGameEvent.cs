namespace Undertow.Platform.Services;

/// <summary>The publisher kit's event record: a name and its parameters (may be missing).</summary>
public readonly record struct VarrowGameEvent(string name, IReadOnlyDictionary<string, object?>? parameters);

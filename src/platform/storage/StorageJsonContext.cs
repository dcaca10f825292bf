using System.Text.Json.Serialization;

namespace Undertow.Platform;

/// <summary>The shapes the engine writes itself, serialised by generated code so a native build needs no reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
internal sealed partial class StorageJsonContext : JsonSerializerContext
{
}

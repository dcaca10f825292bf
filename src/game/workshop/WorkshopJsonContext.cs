using System.Text.Json.Serialization;

namespace Undertow.Game.Workshop;

/// <summary>What the level writer serialises itself, generated at build time so the native build needs no reflection.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class WorkshopJsonContext : JsonSerializerContext
{
}

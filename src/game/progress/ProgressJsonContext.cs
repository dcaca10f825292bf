using System.Text.Json.Serialization;

namespace Undertow.Game.Progress;

/// <summary>
/// How the records of a progress file are read and written, generated at build time so the native
/// build needs no reflection; a new record type is listed here.
/// </summary>
[JsonSerializable(typeof(LevelRecord))]
internal sealed partial class ProgressJsonContext : JsonSerializerContext
{
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Undertow.Game.Flow;

/// <summary>
/// What the game keeps about one level of a set, under the level's file name in the set's progress
/// file. A new record (solved, best swipes, stars) is a property here. Members this copy of the
/// game does not know are kept as they are and written back, so an older copy never drops what a
/// newer one stored.
/// </summary>
public sealed class LevelRecord
{
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Unknown { get; init; } = new(StringComparer.Ordinal);
}

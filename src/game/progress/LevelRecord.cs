using System.Text.Json;
using System.Text.Json.Serialization;

namespace Undertow.Game.Progress;

/// <summary>
/// What the game keeps about one level of a set, under the level's file name in the set's progress
/// file. A new record (solved, best swipes, stars) is a property here. Members this copy of the
/// game does not know are kept as they are and written back, so an older copy never drops what a
/// newer one stored.
/// </summary>
public sealed class LevelRecord
{
    /// <summary>The most stars a level gives; a record claiming more is not to be trusted.</summary>
    public const int MostStars = 3;

    /// <summary>The level has been won at least once.</summary>
    // Left out while false (and the stars while none), so a record reads back as it was written.
    [JsonPropertyName("solved")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Solved { get; set; }

    /// <summary>The fewest swipes of a win; absent before the first.</summary>
    [JsonPropertyName("best")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Best { get; set; }

    /// <summary>The most stars a win has earned, 0 to <see cref="MostStars"/>.</summary>
    [JsonPropertyName("stars")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int Stars { get; set; }

    // A setter, not init: the generated reader cannot fill extension data through an init-only one.
    [JsonExtensionData]
    public Dictionary<string, JsonElement> Unknown { get; set; } = new(StringComparer.Ordinal);
}

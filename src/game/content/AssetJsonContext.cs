using System.Text.Json;
using System.Text.Json.Serialization;
using Undertow.Game.Feedback;
using Undertow.Game.Sdk;

namespace Undertow.Game.Content;

/// <summary>
/// How the settings assets of content/resources are read: fields by name as the asset files write
/// them, comments and trailing commas allowed, enums by name (or number); a key no field has (a
/// misspelling) is a fault, as in scene.json, not a setting silently left at its default. Generated at build time,
/// so the native build reads the assets without reflection; a new asset type is listed here.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UseStringEnumConverter = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SdkInitializer))]
[JsonSerializable(typeof(RampRenderSettings))]
public sealed partial class AssetJsonContext : JsonSerializerContext
{
}

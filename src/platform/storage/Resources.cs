using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Undertow.Platform;

/// <summary>
/// Settings assets stored as JSON under content/resources, loaded by path. Assets are written by
/// hand: the type information they are read with comes from the caller's generated context, which
/// includes fields by name, skips comments, allows trailing commas and reads enums by name or
/// number, so a native build reads them without reflection.
/// </summary>
public static class Resources
{
    /// <summary>The folder the current world reads assets from (<see cref="World.ResourcesRoot"/>); content/resources beside the program unless set.</summary>
    public static string Root
    {
        get => World.Current?.ResourcesRoot ?? Path.Combine(ShippedContent.Folder, "resources");
        set => World.RequireCurrent("choose its resources folder").ResourcesRoot = value;
    }

    /// <summary>
    /// Loads the asset stored under <paramref name="path"/> (without ".json") as <paramref name="type"/> describes it, and runs its OnEnable.
    /// Null when there is no such file (silently) or when it cannot be read (with a warning naming the file and the fault).
    /// </summary>
    public static T? Load<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var file = Path.Combine(Root, path + ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        T? asset;
        try
        {
            asset = JsonSerializer.Deserialize(GameFile.ReadUtf8(file), type);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (FileRefusedException e)
        {
            Log.Warning($"Resource {e.Message}");
            return null;
        }
        catch (JsonException e) when (e.Path is { Length: > 2 } key && e.LineNumber is { } line && e.Message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            // A key the asset's type has no member for, named by its path as scene.json's are.
            Log.Warning($"Resource {file}:{line + 1}: unknown key \"{key[2..]}\"; the asset is not used.");
            return null;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}" : "somewhere";
            Log.Warning($"Resource {file} is malformed at {where}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Resource {file} cannot be read: {e.Message}");
            return null;
        }

        if (asset is null)
        {
            Log.Warning($"Resource {file} holds null instead of a {typeof(T).Name}.");
            return null;
        }

        if (asset is ScriptableAsset scriptable)
        {
            scriptable.OnEnable();
        }

        return asset;
    }
}

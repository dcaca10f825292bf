namespace Undertow.Platform;

/// <summary>A settings asset: data loaded from content/resources. <see cref="OnEnable"/> runs when the asset is loaded.</summary>
public abstract class ScriptableAsset
{
    /// <summary>Called by <see cref="Resources.Load{T}(string, System.Text.Json.Serialization.Metadata.JsonTypeInfo{T})"/> right after the asset is read.</summary>
    protected internal virtual void OnEnable() { }
}

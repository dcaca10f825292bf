namespace Undertow.Platform.Services;

/// <summary>The impact presets of the haptics package.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}

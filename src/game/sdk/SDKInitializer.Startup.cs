using Undertow.Game.Content;
using Undertow.Platform;

namespace Undertow.Game.Sdk;

/// <summary>Start-up entry of the step list; called once, before the first scene's objects are created.</summary>
/// <remarks>
/// This file is not named after the class alone because the class differs from the asset
/// <see cref="SdkInitializer"/> only in letter case, and the two files must not collide on
/// file systems that ignore case.
/// </remarks>
public static class SDKInitializer
{
    public const string initializerPath = "SdkInitializer";

    // The engine hands out one instance per loaded asset; keeping it (per world) is what makes a
    // repeated start-up find the list already run instead of reading the file afresh and subscribing twice.
    private static readonly WorldLocal<SdkInitializer?> s_loaded = new();

    /// <summary>Loads the "SdkInitializer" asset and runs its steps; a missing asset means no steps, silently.</summary>
    public static void Initialize()
    {
        s_loaded.Value ??= Resources.Load(initializerPath, AssetJsonContext.Default.SdkInitializer);
        s_loaded.Value?.Initialize();
    }
}

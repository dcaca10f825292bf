using Undertow.Game.Content;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>The settings asset holding the ramp-shading values; loaded once at start-up and pushed to the shaders.</summary>
public sealed class RampRenderSettings : ScriptableAsset
{
    /// <summary>Where the asset is stored among the resources.</summary>
    public const string ResourcePath = "RampRenderSettings";

    /// <summary>The loaded asset, cached for the rest of the run once found.</summary>
    private static readonly SingleInstance<RampRenderSettings> s_instance = new();

    /// <summary>The single instance of the current world (see <see cref="SingleInstance{T}"/>).</summary>
    internal static RampRenderSettings? instance { get => s_instance.Value; set => s_instance.Value = value; }

    public RampSettings settings = new();

    /// <summary>Finds the asset and pushes its values; without one the shaders keep their own defaults.</summary>
    public static void InitializeShaders()
    {
        instance = GetInstance();
        if (instance is not null)
        {
            instance.settings.UpdateShaderSettings();
        }
        else
        {
            Log.Info("Can't find ramp settings in resources");
        }
    }

    /// <summary>The cached asset, loaded first when the cache is empty; null when there is none.</summary>
    internal static RampRenderSettings? GetInstance()
    {
        instance ??= Resources.Load(ResourcePath, AssetJsonContext.Default.RampRenderSettings);
        return instance;
    }

    /// <summary>Called once by the session after the first scene's objects have been created.</summary>
    internal static void InitializeOnGameStart() => InitializeShaders();


    /// <summary>Runs when the asset is loaded: values out of their range are brought into it, then pushed.</summary>
    protected override void OnEnable()
    {
        ClampIntoRange();
        settings.UpdateShaderSettings();
    }

    private void ClampIntoRange()
    {
        settings.attenuationPower = Clamp(settings.attenuationPower, RampSettings.AttenuationPowerMin, RampSettings.AttenuationPowerMax, nameof(RampSettings.attenuationPower));
        settings.lightMinimum = Clamp(settings.lightMinimum, 0f, 1f, nameof(RampSettings.lightMinimum));
        settings.lightMaximum = Clamp(settings.lightMaximum, 0f, RampSettings.LightMaximumMax, nameof(RampSettings.lightMaximum));
        settings.shadowIntencity = Clamp(settings.shadowIntencity, 0f, 1f, nameof(RampSettings.shadowIntencity));
        settings.shadowMapClip = Clamp(settings.shadowMapClip, 0f, 1f, nameof(RampSettings.shadowMapClip));
        settings.realtimeShadowClip = Clamp(settings.realtimeShadowClip, 0f, 1f, nameof(RampSettings.realtimeShadowClip));
    }

    private static int Clamp(int value, int min, int max, string field)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            WarnOutOfRange(field, value.ToString(), min.ToString(), max.ToString(), clamped.ToString());
        }

        return clamped;
    }

    private static float Clamp(float value, float min, float max, string field)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            WarnOutOfRange(field, value.ToString("R"), min.ToString("R"), max.ToString("R"), clamped.ToString("R"));
        }

        return clamped;
    }

    private static void WarnOutOfRange(string field, string value, string min, string max, string clamped)
    {
        var file = Path.Combine(Resources.Root, ResourcePath + ".json");
        Log.Warning($"Ramp settings {file}: {field} {value} is outside {min} to {max}; {clamped} is used.");
    }
}

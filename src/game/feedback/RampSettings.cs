using System.Text.Json.Serialization;
using Undertow.Platform;

namespace Undertow.Game.Feedback;

/// <summary>The seven values the ramp-lighting shaders read; storing a value pushes nothing until <see cref="UpdateShaderSettings()"/>.</summary>
public struct RampSettings
{
    public const int AttenuationPowerMin = 1;
    public const int AttenuationPowerMax = 3;
    public const float LightMaximumMax = 2f;

    public int attenuationPower;
    public float lightMinimum;
    public float lightMaximum;
    public float shadowIntencity;
    public float shadowMapClip;
    public float realtimeShadowClip;
    public Colour selfShadowColor;

    /// <summary>The values of a new asset.</summary>
    public RampSettings()
    {
        attenuationPower = 2;
        lightMinimum = 0.1f;
        lightMaximum = 1f;
        shadowIntencity = 0.75f;
        shadowMapClip = 0.5f;
        realtimeShadowClip = 0f;
        selfShadowColor = new Colour(0f, 0f, 0.05660379f, 1f);
    }

    [JsonIgnore]
    public int AttenuationPower { readonly get => attenuationPower; set => attenuationPower = value; }

    [JsonIgnore]
    public float LightMinimum { readonly get => lightMinimum; set => lightMinimum = value; }

    [JsonIgnore]
    public float LightMaximum { readonly get => lightMaximum; set => lightMaximum = value; }

    [JsonIgnore]
    public float ShadowIntencity { readonly get => shadowIntencity; set => shadowIntencity = value; }

    [JsonIgnore]
    public float ShadowMapClip { readonly get => shadowMapClip; set => shadowMapClip = value; }

    [JsonIgnore]
    public float RealtimeShadowClip { readonly get => realtimeShadowClip; set => realtimeShadowClip = value; }

    [JsonIgnore]
    public Colour SelfShadowColor { readonly get => selfShadowColor; set => selfShadowColor = value; }

    /// <summary>Writes the record's seven values to the global shader values.</summary>
    public readonly void UpdateShaderSettings() => UpdateShaderSettings(
        attenuationPower, selfShadowColor, lightMinimum, lightMaximum, shadowIntencity, shadowMapClip, realtimeShadowClip);

    /// <summary>Writes seven values to the global shader values, in the order the shaders expect; both clips reach them halved.</summary>
    public static void UpdateShaderSettings(
        int attenuationPower,
        Colour selfShadowColor,
        float lightMinimum,
        float lightMaximum,
        float shadowIntencity,
        float shadowMapClip,
        float realtimeShadowClip)
    {
        ShaderGlobals.SetInt("_RampAttenPow", attenuationPower);
        ShaderGlobals.SetColor("_RampSelfShadowColor", selfShadowColor);
        ShaderGlobals.SetFloat("_RampLightMin", lightMinimum);
        ShaderGlobals.SetFloat("_RampLightMax", lightMaximum);
        ShaderGlobals.SetFloat("_RampShadowIntencity", shadowIntencity);
        // The asset's 0..1 clip range is 0..0.5 in the shaders.
        ShaderGlobals.SetFloat("_RampShadowMapClip", shadowMapClip * 0.5f);
        ShaderGlobals.SetFloat("_RampRealtimeShadowClip", realtimeShadowClip * 0.5f);
    }
}

using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The ramp and water programs and their uniforms. The seven ramp values are read from
/// <see cref="ShaderGlobals"/> and uploaded every frame, so a change to the settings asset shows at once.
/// </summary>
internal sealed class BoardShaders
{
    public const int MaxCasters = 16;

    // What a new ramp settings asset holds, for a run in which the game pushed nothing.
    private const int DefaultAttenPow = 2;
    private const float DefaultLightMin = 0.1f;
    private const float DefaultLightMax = 1f;
    private const float DefaultShadowIntencity = 0.75f;
    private const float DefaultShadowMapClip = 0.25f;
    private const float DefaultRealtimeShadowClip = 0f;
    private static readonly Colour s_defaultSelfShadow = new(0f, 0f, 0.05660379f, 1f);

    private readonly Vector4[] _casters = new Vector4[MaxCasters];
    private int _casterCount;

    private int _attenPow;
    private int _selfShadow;
    private int _lightMin;
    private int _lightMax;
    private int _shadowIntencity;
    private int _shadowMapClip;
    private int _realtimeClip;
    private int _rampLight;
    private int _rampView;
    private int _rampCasters;
    private int _rampCasterCount;
    private int _waterTime;
    private int _waterRect;
    private int _waterLight;
    private int _waterView;
    private int _waterBackdrop;

    public Shader Ramp { get; private set; }

    public Shader Water { get; private set; }

    /// <summary>Direction toward the light, in the library's space: high, from the left and from the viewer's side.</summary>
    public static Vector3 LightDirection { get; } = Vector3.Normalize(new Vector3(-0.45f, 1f, 0.55f));

    /// <summary>The colour the water fades into far away, and the window is cleared with.</summary>
    public static Vector3 Backdrop { get; } = new(0.05f, 0.2f, 0.3f);

    public bool Load()
    {
        Ramp = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.RampFragment);
        Water = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.WaterFragment);
        if (!Raylib.IsShaderValid(Ramp) || !Raylib.IsShaderValid(Water))
        {
            return false;
        }

        _attenPow = Raylib.GetShaderLocation(Ramp, "_RampAttenPow");
        _selfShadow = Raylib.GetShaderLocation(Ramp, "_RampSelfShadowColor");
        _lightMin = Raylib.GetShaderLocation(Ramp, "_RampLightMin");
        _lightMax = Raylib.GetShaderLocation(Ramp, "_RampLightMax");
        _shadowIntencity = Raylib.GetShaderLocation(Ramp, "_RampShadowIntencity");
        _shadowMapClip = Raylib.GetShaderLocation(Ramp, "_RampShadowMapClip");
        _realtimeClip = Raylib.GetShaderLocation(Ramp, "_RampRealtimeShadowClip");
        _rampLight = Raylib.GetShaderLocation(Ramp, "lightDir");
        _rampView = Raylib.GetShaderLocation(Ramp, "viewPos");
        _rampCasters = Raylib.GetShaderLocation(Ramp, "casters");
        _rampCasterCount = Raylib.GetShaderLocation(Ramp, "casterCount");
        _waterTime = Raylib.GetShaderLocation(Water, "time");
        _waterRect = Raylib.GetShaderLocation(Water, "boardRect");
        _waterLight = Raylib.GetShaderLocation(Water, "lightDir");
        _waterView = Raylib.GetShaderLocation(Water, "viewPos");
        _waterBackdrop = Raylib.GetShaderLocation(Water, "backdrop");
        return true;
    }

    public void Unload()
    {
        if (Ramp.Id != 0)
        {
            Raylib.UnloadShader(Ramp);
        }

        if (Water.Id != 0)
        {
            Raylib.UnloadShader(Water);
        }

        Ramp = default;
        Water = default;
    }

    /// <summary>This frame's shadow casters (library space, radius in w).</summary>
    public ReadOnlySpan<Vector4> Casters => _casters.AsSpan(0, _casterCount);

    /// <summary>Forgets last frame's shadow casters.</summary>
    public void ClearCasters() => _casterCount = 0;

    /// <summary>A doll's shadow for this frame: a soft disc of <paramref name="radius"/> under <paramref name="position"/> (library space).</summary>
    public void AddCaster(Vector3 position, float radius)
    {
        if (_casterCount < MaxCasters)
        {
            _casters[_casterCount++] = new Vector4(position, radius);
        }
    }

    /// <summary>Uploads this frame's values: the seven ramp globals, the light, the viewer, the casters, the water's clock and the board's extent.</summary>
    public void Upload(Vector3 viewPosition, double time, Vector4 boardRect)
    {
        var ramp = Ramp;
        Raylib.SetShaderValue(ramp, _attenPow, Math.Clamp(ShaderGlobals.GetInt("_RampAttenPow", DefaultAttenPow), 1, 3), ShaderUniformDataType.Int);
        var self = ShaderGlobals.GetColor("_RampSelfShadowColor", s_defaultSelfShadow);
        Raylib.SetShaderValue(ramp, _selfShadow, new Vector4(self.r, self.g, self.b, self.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(ramp, _lightMin, ShaderGlobals.GetFloat("_RampLightMin", DefaultLightMin), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ramp, _lightMax, ShaderGlobals.GetFloat("_RampLightMax", DefaultLightMax), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ramp, _shadowIntencity, ShaderGlobals.GetFloat("_RampShadowIntencity", DefaultShadowIntencity), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ramp, _shadowMapClip, ShaderGlobals.GetFloat("_RampShadowMapClip", DefaultShadowMapClip), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ramp, _realtimeClip, ShaderGlobals.GetFloat("_RampRealtimeShadowClip", DefaultRealtimeShadowClip), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(ramp, _rampLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ramp, _rampView, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(ramp, _rampCasterCount, _casterCount, ShaderUniformDataType.Int);
        if (_casterCount > 0)
        {
            Raylib.SetShaderValueV(ramp, _rampCasters, _casters.AsSpan(0, _casterCount), ShaderUniformDataType.Vec4, _casterCount);
        }

        var water = Water;
        Raylib.SetShaderValue(water, _waterTime, (float)(time % 3600.0), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(water, _waterRect, boardRect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(water, _waterLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(water, _waterView, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(water, _waterBackdrop, Backdrop, ShaderUniformDataType.Vec3);
    }
}

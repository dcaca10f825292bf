using System.Numerics;
using Raylib_cs;
using Undertow.Platform;

namespace Undertow.Desktop.Rendering;

/// <summary>
/// The ramp and water programs and their uniforms. The ramp lights both the boards' meshes and the
/// dolls (the dolls' program places their parts itself); its seven values are read from
/// <see cref="ShaderGlobals"/> and uploaded every frame, so a change to the settings asset shows at once.
/// </summary>
internal sealed unsafe class BoardShaders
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
    private readonly ShadowGrid _grid = new();
    private int _casterCount;

    private RampLocations _ramp;
    private RampLocations _rampDoll;
    private RampLocations _rampFlat;
    private int _waterTime;
    private int _waterRect;
    private int _waterLight;
    private int _waterView;
    private int _waterBackdrop;

    /// <summary>Ramp lighting for meshes already in the library's space (a board's rounded fixed parts, loose boxes).</summary>
    public Shader Ramp { get; private set; }

    /// <summary>The same lighting for flat faces of a board's fixed parts, worked out at their corners.</summary>
    public Shader RampFlat { get; private set; }

    /// <summary>The same lighting for the dolls' meshes, drawn by instances whose parts are placed by the rows of <see cref="DollInstances"/>.</summary>
    public Shader RampDoll { get; private set; }

    public Shader Water { get; private set; }

    /// <summary>Which casters can shade each patch of the board; the ramp materials read it as their texture.</summary>
    public Texture2D ShadowGridTexture => _grid.Texture;

    /// <summary>Direction toward the light, in the library's space: high, from the left and from the viewer's side.</summary>
    public static Vector3 LightDirection { get; } = Vector3.Normalize(new Vector3(-0.45f, 1f, 0.55f));

    /// <summary>The colour the water fades into far away, and the window is cleared with.</summary>
    public static Vector3 Backdrop { get; } = new(0.05f, 0.2f, 0.3f);

    public bool Load()
    {
        Ramp = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.RampFragment);
        RampDoll = Raylib.LoadShaderFromMemory(ShaderSources.DollVertex, ShaderSources.RampFragment);
        RampFlat = Raylib.LoadShaderFromMemory(ShaderSources.FlatVertex, ShaderSources.FlatRampFragment);
        Water = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.WaterFragment);
        if (!Raylib.IsShaderValid(Ramp) || !Raylib.IsShaderValid(RampDoll) || !Raylib.IsShaderValid(RampFlat) || !Raylib.IsShaderValid(Water))
        {
            return false;
        }

        _grid.Load();
        _ramp = RampLocations.Of(Ramp);
        _rampDoll = RampLocations.Of(RampDoll);
        _rampFlat = RampLocations.Of(RampFlat);
        // The library's instanced draw feeds each instance's matrix to the attribute the shader's
        // model-matrix slot names; the dolls' program keeps its row number there.
        var dolls = RampDoll;
        var instance = Raylib.GetShaderLocationAttrib(dolls, "instanceTransform");
        if (instance < 0)
        {
            return false;
        }

        dolls.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
        _waterTime = Raylib.GetShaderLocation(Water, "time");
        _waterRect = Raylib.GetShaderLocation(Water, "boardRect");
        _waterLight = Raylib.GetShaderLocation(Water, "lightDir");
        _waterView = Raylib.GetShaderLocation(Water, "viewPos");
        _waterBackdrop = Raylib.GetShaderLocation(Water, "backdrop");
        return true;
    }

    public void Unload()
    {
        Unload(Ramp);
        Unload(RampDoll);
        Unload(RampFlat);
        Unload(Water);

        _grid.Unload();
        Ramp = default;
        RampDoll = default;
        RampFlat = default;
        Water = default;
    }

    private static void Unload(Shader shader)
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
        }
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
        var globals = new RampGlobals(
            Math.Clamp(ShaderGlobals.GetInt("_RampAttenPow", DefaultAttenPow), 1, 3),
            ShaderGlobals.GetColor("_RampSelfShadowColor", s_defaultSelfShadow),
            ShaderGlobals.GetFloat("_RampLightMin", DefaultLightMin),
            ShaderGlobals.GetFloat("_RampLightMax", DefaultLightMax),
            ShaderGlobals.GetFloat("_RampShadowIntencity", DefaultShadowIntencity),
            ShaderGlobals.GetFloat("_RampShadowMapClip", DefaultShadowMapClip),
            ShaderGlobals.GetFloat("_RampRealtimeShadowClip", DefaultRealtimeShadowClip));
        _grid.Build(Casters, boardRect, LightDirection);
        UploadRamp(Ramp, _ramp, globals, viewPosition);
        UploadRamp(RampDoll, _rampDoll, globals, viewPosition);
        UploadRamp(RampFlat, _rampFlat, globals, viewPosition);

        var water = Water;
        Raylib.SetShaderValue(water, _waterTime, (float)(time % 3600.0), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(water, _waterRect, boardRect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(water, _waterLight, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(water, _waterView, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(water, _waterBackdrop, Backdrop, ShaderUniformDataType.Vec3);
    }

    private void UploadRamp(Shader shader, in RampLocations at, in RampGlobals g, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(shader, at.AttenPow, g.AttenPow, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, at.SelfShadow, new Vector4(g.SelfShadow.r, g.SelfShadow.g, g.SelfShadow.b, g.SelfShadow.a), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, at.LightMin, g.LightMin, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.LightMax, g.LightMax, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.ShadowIntencity, g.ShadowIntencity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.ShadowMapClip, g.ShadowMapClip, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.RealtimeClip, g.RealtimeClip, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.Light, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.View, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Grid, _grid.Placement, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, at.GridSize, new GridSize(_grid.Size.x, _grid.Size.z), ShaderUniformDataType.IVec2);
        if (_casterCount > 0)
        {
            Raylib.SetShaderValueV(shader, at.Casters, _casters.AsSpan(0, _casterCount), ShaderUniformDataType.Vec4, _casterCount);
        }
    }

    private readonly record struct GridSize(int X, int Z);


    private readonly record struct RampGlobals(
        int AttenPow, Colour SelfShadow, float LightMin, float LightMax, float ShadowIntencity, float ShadowMapClip, float RealtimeClip);

    private readonly record struct RampLocations(
        int AttenPow, int SelfShadow, int LightMin, int LightMax, int ShadowIntencity, int ShadowMapClip,
        int RealtimeClip, int Light, int View, int Casters, int Grid, int GridSize)
    {
        public static RampLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "_RampAttenPow"),
            Raylib.GetShaderLocation(s, "_RampSelfShadowColor"),
            Raylib.GetShaderLocation(s, "_RampLightMin"),
            Raylib.GetShaderLocation(s, "_RampLightMax"),
            Raylib.GetShaderLocation(s, "_RampShadowIntencity"),
            Raylib.GetShaderLocation(s, "_RampShadowMapClip"),
            Raylib.GetShaderLocation(s, "_RampRealtimeShadowClip"),
            Raylib.GetShaderLocation(s, "lightDir"),
            Raylib.GetShaderLocation(s, "viewPos"),
            Raylib.GetShaderLocation(s, "casters"),
            Raylib.GetShaderLocation(s, "shadowGrid"),
            Raylib.GetShaderLocation(s, "shadowGridSize"));
    }
}

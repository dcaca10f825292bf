/*
 * Follows the ramp shading settings from a JSON asset, or from plain defaults, to the global
 * shader values. The constructor subscribes to ShaderGlobals.Written, so _written holds the name
 * of each write in order, while Pushed reads the values back and _log collects messages. Tests
 * that need their own asset call UseResources first, which points the static Resources.Root at a
 * temporary folder, and then run one of the initializers. Comparing names, values and messages
 * separately shows whether a push happened, what it carried and what was reported.
 */
using Undertow.Game.Feedback;
using Undertow.Platform;

namespace Undertow.Game.Tests.Feedback;

public sealed class RampRenderSettingsTests : IDisposable
{
    /// <summary>
    /// The expected write order. Pushed lists its values in the same order, so the two can be read
    /// side by side.
    /// </summary>
    private static readonly string[] s_order =
    [
        "_RampAttenPow", "_RampSelfShadowColor", "_RampLightMin", "_RampLightMax",
        "_RampShadowIntencity", "_RampShadowMapClip", "_RampRealtimeShadowClip",
    ];

    private readonly List<string> _written = new();
    /// <summary>
    /// A fresh Guid in the name keeps tests from sharing a folder, so one test's asset cannot be
    /// found by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "undertow-ramp-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();
    private readonly World _world = new();

    public RampRenderSettingsTests()
    {
        ShaderGlobals.Written += _written.Add;
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Passing null leaves the folder without an asset, which is how a missing file is set up.
    /// </summary>
    private void UseResources(string? rampJson)
    {
        Resources.Root = _folder;
        if (rampJson is not null)
        {
            File.WriteAllText(Path.Combine(_folder, "RampRenderSettings.json"), rampJson);
        }
    }

    /// <summary>
    /// The fallbacks, -1 and white, match none of the expected values, so a global that was not
    /// written shows up as a mismatch.
    /// </summary>
    private static object[] Pushed() =>
    [
        ShaderGlobals.GetInt("_RampAttenPow", -1),
        ShaderGlobals.GetColor("_RampSelfShadowColor", Colour.White),
        ShaderGlobals.GetFloat("_RampLightMin", -1),
        ShaderGlobals.GetFloat("_RampLightMax", -1),
        ShaderGlobals.GetFloat("_RampShadowIntencity", -1),
        ShaderGlobals.GetFloat("_RampShadowMapClip", -1),
        ShaderGlobals.GetFloat("_RampRealtimeShadowClip", -1),
    ];

    [Fact]
    public void A_new_asset_writes_its_seven_defaults_in_order_with_the_clips_halved()
    {
        new RampRenderSettings().settings.UpdateShaderSettings();
        Assert.Equal(s_order, _written);
        // The clips are halved on the way out: the 0.25 comes from a stored 0.5, and a stored 0
        // stays 0.
        Assert.Equal([2, new Colour(0f, 0f, 0.05660379f, 1f), 0.1f, 1f, 0.75f, 0.25f, 0f], Pushed());
    }

    [Fact]
    public void The_seven_argument_push_writes_the_same_names_in_the_same_order_and_halves_the_clips()
    {
        var colour = new Colour(0.1f, 0.2f, 0.3f, 1f);
        // The clips 1 and 0.8 arrive as 0.5 and 0.4; the other five arguments pass through
        // unchanged.
        RampSettings.UpdateShaderSettings(3, colour, 0.2f, 1.5f, 0.6f, 1f, 0.8f);
        Assert.Equal(s_order, _written);
        Assert.Equal([3, colour, 0.2f, 1.5f, 0.6f, 0.5f, 0.4f], Pushed());
    }

    [Fact]
    public void Storing_through_an_accessor_pushes_nothing_until_the_next_update()
    {
        var settings = new RampSettings { ShadowMapClip = 1f, AttenuationPower = 1 };
        Assert.Empty(_written);
        // The field keeps the full 1; halving belongs to the push, so reading a setting back does
        // not give the shader's number.
        Assert.Equal(1f, settings.shadowMapClip);
        settings.UpdateShaderSettings();
        Assert.Equal(0.5f, ShaderGlobals.GetFloat("_RampShadowMapClip"));
        Assert.Equal(1, ShaderGlobals.GetInt("_RampAttenPow"));
    }

    [Fact]
    public void Start_up_loads_the_asset_once_pushes_twice_and_later_pushes_use_the_cache()
    {
        UseResources("""
            { "settings": { "attenuationPower": 3, "lightMinimum": 0.2, "lightMaximum": 1.5, "shadowIntencity": 0.5,
                            "shadowMapClip": 1, "realtimeShadowClip": 0.4,
                            "selfShadowColor": { "r": 0.1, "g": 0.2, "b": 0.3, "a": 1 } } }
            """);

        RampRenderSettings.InitializeOnGameStart();
        // Two full rounds make fourteen writes, both from the one start-up call.
        Assert.Equal([.. s_order, .. s_order], _written);
        Assert.Equal([3, new Colour(0.1f, 0.2f, 0.3f, 1f), 0.2f, 1.5f, 0.5f, 0.5f, 0.2f], Pushed());

        // With the file gone, a second load would log a message and write nothing. Seven writes
        // and an empty log therefore prove that the cached asset was used.
        File.Delete(Path.Combine(_folder, "RampRenderSettings.json"));
        _written.Clear();
        RampRenderSettings.InitializeShaders();
        Assert.Equal(s_order, _written);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_missing_asset_is_reported_at_every_try_and_the_shaders_keep_their_values()
    {
        UseResources(null);
        RampRenderSettings.InitializeOnGameStart();
        RampRenderSettings.InitializeShaders();
        Assert.Empty(_written);
        // One message comes from each of the two calls, so a failed load is not remembered and the
        // next call looks again.
        Assert.Equal(["Can't find ramp settings in resources", "Can't find ramp settings in resources"], _log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The first case is cut off and does not parse; the second is valid JSON with text where a
    /// number belongs. Both end on the same path as a missing asset, after a warning that names the
    /// file.
    /// </summary>
    [Theory]
    [InlineData("""{ "settings": { "attenuationPower": 2, """)]
    [InlineData("""{ "settings": { "attenuationPower": "two" } }""")]
    public void A_malformed_asset_is_named_in_a_warning_and_play_goes_on_without_it(string json)
    {
        UseResources(json);
        RampRenderSettings.InitializeShaders();
        Assert.Empty(_written);
        var warning = Assert.Single(_log.Messages(LogLevel.Warning));
        Assert.Contains("RampRenderSettings.json", warning);
        Assert.Equal(["Can't find ramp settings in resources"], _log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range_with_a_warning_naming_the_file()
    {
        UseResources("""{ "settings": { "attenuationPower": 5, "lightMaximum": 3, "shadowMapClip": -1, "realtimeShadowClip": 1 } }""");
        RampRenderSettings.InitializeShaders();

        // Clamping comes before halving: -1 becomes 0 and stays 0, while the in-range 1 becomes
        // 0.5. Keys left out of the JSON, such as lightMinimum, keep their defaults.
        Assert.Equal([3, new Colour(0f, 0f, 0.05660379f, 1f), 0.1f, 2f, 0.75f, 0f, 0.5f], Pushed());
        var warnings = _log.Messages(LogLevel.Warning);
        // Only 5, 3 and -1 are out of range; realtimeShadowClip at 1 sits on its limit and gives
        // no warning.
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(Path.Combine(_folder, "RampRenderSettings.json"), w));
        Assert.Contains("attenuationPower 5 is outside 1 to 3; 3 is used", warnings[0]);
    }

    [Fact]
    public void The_shipped_asset_loads_cleanly_with_every_value_in_range()
    {
        // UseResources is not called here, so this test does not point the loader at its temporary
        // folder.
        RampRenderSettings.InitializeShaders();
        Assert.Empty(_log.Entries);
        var s = RampRenderSettings.instance!.settings;
        // These are the stored values, before the clips are halved, so both clips may go up to 1.
        Assert.InRange(s.attenuationPower, 1, 3);
        Assert.InRange(s.lightMinimum, 0f, 1f);
        Assert.InRange(s.lightMaximum, 0f, 2f);
        Assert.InRange(s.shadowIntencity, 0f, 1f);
        Assert.InRange(s.shadowMapClip, 0f, 1f);
        Assert.InRange(s.realtimeShadowClip, 0f, 1f);
    }
}

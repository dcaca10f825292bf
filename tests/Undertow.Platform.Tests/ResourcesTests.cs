/*
 * Checks how Resources.Load turns JSON files under Resources.Root into assets, and what it logs
 * when it cannot. The constructor points the root at a temporary folder, Write puts files there,
 * and each load goes through the generated Assets context. LogCapture holds the log entries, so
 * tests can tell a silent null from one that comes with a warning.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Undertow.Platform.Tests;

public sealed class TestAsset : ScriptableAsset
{
    public enum Kind
    {
        Plain,
        Fancy,
    }

    public int count;
    public float level = 0.5f;
    public Kind kind;
    public List<string> names = [];

    /// <summary>
    /// The context includes public fields, so without this attribute the call counter would be read
    /// from JSON as asset data.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int enabledCalls;

    protected internal override void OnEnable() => enabledCalls++;
}

public sealed partial class ResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _capture = new();
    private readonly World _world = new();

    /// <summary>
    /// Resources.Root is static, while xUnit builds a new instance of this class for each test, so
    /// every test starts by pointing it at its own folder.
    /// </summary>
    public ResourcesTests() => Resources.Root = _folder.Path;

    public void Dispose()
    {
        _world.Dispose();
        _capture.Dispose();
        _folder.Dispose();
    }

    private string Write(string path, string json)
    {
        var file = Path.Combine(_folder.Path, path + ".json");
        // A path such as settings/Test has a folder of its own, which must exist before the file
        // can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void An_asset_loads_by_path_with_comments_trailing_commas_and_enum_names_then_is_enabled()
    {
        Write("settings/Test", """
            {
              // written by hand
              "count": 3,
              "kind": "Fancy",
              "names": ["a", "b",],
            }
            """);

        var asset = Resources.Load("settings/Test", Assets.Default.TestAsset);

        Assert.NotNull(asset);
        Assert.Equal(3, asset.count);
        // The JSON leaves level out, so the field initializer's value has to survive loading.
        Assert.Equal(0.5f, asset.level);
        Assert.Equal(TestAsset.Kind.Fancy, asset.kind);
        Assert.Equal(["a", "b"], asset.names);
        Assert.Equal(1, asset.enabledCalls);
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_missing_asset_is_null_and_left_to_its_caller_to_report()
    {
        Assert.Null(Resources.Load("Nowhere", Assets.Default.TestAsset));
        Assert.Empty(_capture.Entries);
    }

    [Theory]
    [InlineData("{\n  \"count\": 3,\n  \"kind\": Fancy\n}", "line 3")]
    [InlineData("{ \"count\": \"three\" }", "count")]
    [InlineData("{ \"kind\": \"Unknown\" }", "kind")]
    [InlineData("", "line 1")]
    [InlineData("[1, 2]", "TestAsset")]
    [InlineData("null", "null")]
    public void A_malformed_asset_is_null_with_a_warning_naming_the_file_and_the_fault(string json, string fault)
    {
        var file = Write("Broken", json);

        Assert.Null(Resources.Load("Broken", Assets.Default.TestAsset));

        var warning = Assert.Single(_capture.Messages(LogLevel.Warning));
        Assert.Contains(file, warning);
        Assert.Contains(fault, warning);
    }

    // The options every asset context is declared with (the game's AssetJsonContext has the same).
    [JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
    [JsonSerializable(typeof(TestAsset))]
    private sealed partial class Assets : JsonSerializerContext
    {
    }
}

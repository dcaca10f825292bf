using System.Text.Json;
using Undertow.Game.Content;
using Undertow.Game.Sdk;
using Undertow.Platform;
using Undertow.Platform.Services;

namespace Undertow.Game.Tests.Sdk;

/// <summary>
/// One test's world for the start-up steps: fake services installed, the log captured, the token and
/// platform settings cleared; the environment is put back and the world disposed at the end.
/// </summary>
internal sealed class SdkScope : IDisposable
{
    private static readonly string[] Settings =
    [
        InitializeAdjust.AndroidTokenVariable,
        InitializeAdjust.IosTokenVariable,
        PlatformSetting.Variable,
    ];

    private readonly Dictionary<string, string?> _savedSettings = new();
    private string? _assetFolder;

    public SdkScope(PlatformKind platform = PlatformKind.Other)
    {
        foreach (var name in Settings)
        {
            _savedSettings[name] = System.Environment.GetEnvironmentVariable(name);
            System.Environment.SetEnvironmentVariable(name, null);
        }

        World = new World();
        AppPlatform.Set(platform);
        Services.VarrowKit = Kit;
        Services.Social = Social;
        Services.Attribution = Attribution;
        Log = new LogCapture();
    }

    public FakeVarrowKit Kit { get; } = new();

    public FakeSocialSdk Social { get; } = new();

    public FakeAttributionSdk Attribution { get; } = new();

    public World World { get; }

    public LogCapture Log { get; }

    /// <summary>Every log line as "level: message", in order.</summary>
    public List<string> Lines => Log.Entries.Select(e => $"{e.Level}: {e.Message}").ToList();

    /// <summary>Reads one step the way the asset does, so private asset fields can be set.</summary>
    public static T Step<T>(string json) where T : InitializationStep =>
        (T)JsonSerializer.Deserialize(json, AssetJsonContext.Default.InitializationStep)!;

    /// <summary>Runs the given steps in order, as the list would.</summary>
    public static void Execute(params InitializationStep[] steps)
    {
        foreach (var step in steps)
        {
            step.ExecuteStep();
        }
    }

    /// <summary>Writes a "SdkInitializer" asset into a folder of its own and points the resources there; returns the file.</summary>
    public string WriteAsset(string text)
    {
        _assetFolder ??= Directory.CreateTempSubdirectory("undertow-sdk-").FullName;
        Resources.Root = _assetFolder;
        var file = Path.Combine(_assetFolder, SDKInitializer.initializerPath + ".json");
        File.WriteAllText(file, text);
        return file;
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
        foreach (var (name, value) in _savedSettings)
        {
            System.Environment.SetEnvironmentVariable(name, value);
        }

        if (_assetFolder is not null)
        {
            Directory.Delete(_assetFolder, recursive: true);
        }
    }
}

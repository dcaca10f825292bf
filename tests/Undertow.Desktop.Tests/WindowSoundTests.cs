namespace Undertow.Desktop.Tests;

/// <summary>Sound through a real audio device, from the first clip to the window closing.</summary>
public sealed class WindowSoundTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder();

    public void Dispose() => GameProcess.DeleteFolder(_dir);

    [WindowFact]
    public void Sound_plays_through_a_real_device_from_start_to_close_without_fault()
    {
        // A sound device that swallows everything: the whole path (clips made, loaded, looped, played
        // on top of each other, stopped, unloaded) runs as on a machine with speakers.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        var env = new Dictionary<string, string> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home };
        var (code, _, err) = GameProcess.RunWith(env, [.. WindowLevels.Write(_dir), "--data-dir", Path.Combine(_dir, "data"), "--frames", "160", "--moves", "RU"]);
        Assert.True(code == 0, $"undertow exited {code}: {err}");
        Assert.DoesNotContain("No audio device", err);
        Assert.DoesNotContain("[warning] Clip", err);
    }
}

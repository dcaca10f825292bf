namespace Undertow.Platform;

/// <summary>Puts the process-wide state of the engine back as it was at start-up (tests use it between cases).</summary>
public static class PlatformState
{
    public static void ResetForTests()
    {
        World.Current?.Dispose();
        Time.Reset();
        ShaderGlobals.Reset();
        CameraShake.Reset();
        AudioSource.Output = null;
        Resources.ResetRoot();
        AppPlatform.Set(PlatformKind.Other);
        Services.Services.Reset();
    }
}

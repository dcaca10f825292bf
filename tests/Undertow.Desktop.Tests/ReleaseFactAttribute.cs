namespace Undertow.Desktop.Tests;

/// <summary>
/// A test of the release archives that tools/release.sh made into the folder <see cref="FolderVariable"/>
/// names. Making them takes minutes, so `dotnet test` does not: without the variable the test is
/// skipped, with the reason shown. CI makes the archives first and names their folder, so there
/// it always runs.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public const string FolderVariable = "UNDERTOW_RELEASE_DIR";

    public ReleaseFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable)))
        {
            Skip = $"the release archives are not built in a test run: run tools/release.sh, then set {FolderVariable}=artifacts/release to include it";
        }
    }
}

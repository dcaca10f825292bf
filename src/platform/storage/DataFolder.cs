namespace Undertow.Platform;

/// <summary>Where the player's files live: --data-dir, else UNDERTOW_DATA_DIR, else the user's local application data folder + /Undertow.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "UNDERTOW_DATA_DIR";

    /// <summary>Works out the data folder from the command line's value (may be null) and the environment.</summary>
    public static string Resolve(string? commandLineValue)
    {
        if (!string.IsNullOrWhiteSpace(commandLineValue))
        {
            return Path.GetFullPath(commandLineValue);
        }

        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            return Path.GetFullPath(env);
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(local, "Undertow");
    }
}

using System.Reflection;

namespace Undertow.Platform;

/// <summary>The game's version, as set in the one place the build keeps it (every assembly of the game carries the same).</summary>
public static class AppVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>"Undertow 1.0.0": what the menu's corner and the log's first line say.</summary>
    public static string Caption { get; } = $"Undertow {Text}";

    private static string Read()
    {
        var version = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        // A build that adds its commit writes "1.0.0+abc"; players see the version alone.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }
}

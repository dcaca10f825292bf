namespace Undertow.Platform;

/// <summary>
/// Where the content shipped with the program is: content/ beside the executable, or, in a macOS
/// application bundle, where the program is in Contents/MacOS, Contents/Resources/content.
/// </summary>
public static class ShippedContent
{
    public static string Folder { get; } = Locate(AppContext.BaseDirectory);

    /// <summary>The content folder of a program in <paramref name="programFolder"/>.</summary>
    public static string Locate(string programFolder)
    {
        var beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        var bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        return Directory.Exists(bundled) ? bundled : beside;
    }
}

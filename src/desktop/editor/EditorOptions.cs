namespace Undertow.Desktop.Editor;

/// <summary>What `undertow edit` was asked for.</summary>
internal sealed record EditorOptions
{
    /// <summary>Where screenshots (F12) go.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Run this many frames, then quit (tests and screenshots); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame when <see cref="Frames"/> runs out.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window's size; null opens at 1280x720.</summary>
    public (int width, int height)? WindowSize { get; init; }

    /// <summary>Edit in the window that is open already (the set view's), and leave it open after.</summary>
    public bool InWindow { get; init; }
}

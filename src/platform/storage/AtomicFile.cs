using System.Globalization;

namespace Undertow.Platform;

/// <summary>
/// The one writer of every file the player or a designer keeps (settings, progress, level files
/// from the editor, `generate` and the par writer): a file is replaced through a flushed temporary file and a rename,
/// so a crash at any moment leaves the old file or the new one, never half of one; a file that
/// cannot be read is moved aside under a new name instead of being written over.
/// </summary>
public static class AtomicFile
{
    /// <summary>Called for every save of a player's file: replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    /// <param name="beforeReplace">Test hook: runs after the temporary file is written and flushed, before it replaces the real one.</param>
    /// <exception cref="IOException">The folder or the temporary file cannot be written; the real file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action<string>? beforeReplace = null)
    {
        var temp = path + TempSuffix;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            beforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves the temporary file empty or cut short: it is not the player's data.
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The temporary file a save writes beside the real one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary file earlier versions of the level editor and the generator wrote beside a level file; one a kill left there is still cleared.</summary>
    public const string LevelTempSuffix = ".saving";

    /// <summary>
    /// Called as a file the program writes is opened: a temporary file that a kill or a full disk
    /// left beside it ("<paramref name="path"/>.tmp", ".saving") is never the real file, and goes.
    /// Only where nothing else may be writing it: under the folder's <see cref="SaveLock"/>, or
    /// for a file one process writes.
    /// </summary>
    public static void ClearLeftovers(string path)
    {
        TryDelete(path + TempSuffix);
        TryDelete(path + LevelTempSuffix);
    }

    private static void TryDelete(string path)
    {
        try
        {
            // Only a file: a folder of that name is someone's own.
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Called when a player's file cannot be read: moves it (or, with <paramref name="copy"/>, copies
    /// it) to "<paramref name="path"/>.<paramref name="label"/>-&lt;time&gt;" and returns that name.
    /// </summary>
    /// <exception cref="IOException">The file cannot be moved or copied.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static string KeepAside(string path, string label = "unreadable", bool copy = false)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{label}-{stamp}";
        // Two in the same second (a test, a quick restart) must not write over the first one kept.
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{path}.{label}-{stamp}-{n}";
        }

        if (copy)
        {
            File.Copy(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        return aside;
    }
}

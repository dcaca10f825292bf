using System.Diagnostics;

namespace Undertow.Platform;

/// <summary>
/// The exclusive lock of a data folder's saves, held around every read, merge and replace of
/// settings.json and the progress files, so that two copies of the game playing on one folder
/// (two windows, a window and a tool) each merge what the other wrote instead of writing over it.
/// It is an OS lock on a file of the folder, so it goes with a process that dies holding it; the
/// file itself stays, empty, and means nothing.
/// </summary>
public sealed class SaveLock : IDisposable
{
    public const string FileName = "saving.lock";

    /// <summary>How long a save waits for another process's: far longer than any save takes.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(2);

    private readonly FileStream? _file;

    private SaveLock(FileStream? file) => _file = file;

    /// <summary>Whether the lock was had; a save goes on without it (merging all the same) when it was not.</summary>
    public bool Held => _file is not null;

    /// <summary>
    /// Called before every save of a file in <paramref name="folder"/>: waits for the lock, at most
    /// <see cref="Patience"/>. A lock held past that gives a lock that is not <see cref="Held"/>,
    /// and <paramref name="why"/> says so; so does a folder where no lock can be made, where the
    /// save's own write fails and tells.
    /// </summary>
    public static SaveLock Take(string folder, out string? why)
    {
        why = null;
        var path = Path.Combine(folder, FileName);
        var clock = Stopwatch.StartNew();
        for (var wait = 0; ; wait = Math.Min(wait + 1, 10))
        {
            try
            {
                Directory.CreateDirectory(folder);
                // FileShare.None is the OS's exclusive lock of the open file: another open of it,
                // in this process or another, is refused until this one is closed or its process ends.
                return new SaveLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
            }
            catch (IOException e) when (IsHeld(e) && clock.Elapsed < Patience)
            {
                Thread.Sleep(wait);
            }
            catch (IOException e) when (IsHeld(e))
            {
                why = $"another copy of the game has held {path} for over {Patience.TotalSeconds:0} s";
                return new SaveLock(null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder where nothing can be made: the save that follows fails too, and says so.
                return new SaveLock(null);
            }
        }
    }

    /// <summary>
    /// Called as a player's file in <paramref name="folder"/> is opened: clears what a kill or a
    /// full disk left beside <paramref name="path"/> (<see cref="AtomicFile.ClearLeftovers"/>), under
    /// the lock, as another copy of the game may be saving that file at this moment.
    /// </summary>
    public static void ClearLeftovers(string folder, string path)
    {
        if (!File.Exists(path + AtomicFile.TempSuffix))
        {
            return;
        }

        using (Take(folder, out _))
        {
            AtomicFile.ClearLeftovers(path);
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>Whether an open was refused for a lock another open holds: EWOULDBLOCK where the lock is flock's, a sharing or lock violation on Windows.</summary>
    public static bool IsHeld(IOException e) => (e.HResult & 0xFFFF) is 11 or 32 or 33 or 35;
}

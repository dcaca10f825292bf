namespace Undertow.Desktop.Window;

/// <summary>
/// A window's hold on its data folder for as long as it plays: an OS lock on a file there, which
/// goes with the process however it ends. A second window on the same folder finds it held and
/// says so once in the log; both play on, their saves merged (<see cref="Platform.SaveLock"/>).
/// </summary>
internal sealed class DataFolderClaim : IDisposable
{
    public const string FileName = "window.lock";

    private readonly FileStream? _file;

    private DataFolderClaim(FileStream? file) => _file = file;

    /// <summary>Called once as the window starts, after the log is open.</summary>
    public static DataFolderClaim Take(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            return new DataFolderClaim(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1));
        }
        catch (IOException e) when (Platform.SaveLock.IsHeld(e))
        {
            Platform.Log.Info($"Another window of the game is playing on the data folder {dataFolder}: every save of progress and settings is merged with what it saved.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: its saves say so themselves.
        }

        return new DataFolderClaim(null);
    }

    public void Dispose() => _file?.Dispose();
}

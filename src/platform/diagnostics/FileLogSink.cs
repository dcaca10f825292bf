using System.Globalization;

namespace Undertow.Platform;

/// <summary>
/// Appends every line, time-stamped, to a file in the data folder, debug lines included. When the
/// file reaches <see cref="DefaultMaxBytes"/> it rolls over: it becomes "&lt;name&gt;.1" (replacing
/// the one before) and a new file begins, so the log never holds more than two files' worth.
/// Gives up quietly when the file cannot be written. A header (the game and its version) begins
/// each run's lines and each file a roll-over starts, so whatever part of the log a player sends
/// says what wrote it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size at which the log rolls over: 1 MiB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly long _maxBytes;
    private readonly string? _header;
    // Lines may come from any thread; a line and a roll-over are written whole, one at a time.
    private readonly Lock _gate = new();
    private StreamWriter? _writer;
    private FileStream? _stream;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, string? header = null)
    {
        Path = path;
        _maxBytes = maxBytes;
        _header = header;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
            {
                RollOver();
            }

            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
            Console.Error.WriteLine($"[warning] log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public string Path { get; }

    /// <summary>The file the log rolls over into.</summary>
    public string PreviousPath => Path + ".1";

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            WriteLine(entry);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            Close();
        }
    }

    private void WriteLine(in LogEntry entry)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            Stamp(entry);
            if (_stream!.Length >= _maxBytes)
            {
                Close();
                RollOver();
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Close();
        }
    }

    private void Stamp(in LogEntry entry)
    {
        _writer!.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.WriteLine(ConsoleLogSink.Format(entry));
    }

    private void Open()
    {
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(_stream) { AutoFlush = true };
        if (_header is not null)
        {
            Stamp(new LogEntry(LogLevel.Info, _header, null));
        }
    }

    private void RollOver() => File.Move(Path, PreviousPath, overwrite: true);

    private void Close()
    {
        _writer?.Dispose();
        _writer = null;
        _stream = null;
    }
}

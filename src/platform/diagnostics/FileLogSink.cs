using System.Globalization;

namespace Undertow.Platform;

/// <summary>
/// Appends every line, time-stamped, to a file in the data folder, debug lines included. When the
/// file reaches <see cref="DefaultMaxBytes"/> it rolls over: it becomes "&lt;name&gt;.1" (replacing
/// the one before) and a new file begins, so the log never holds more than two files' worth.
/// A header (the game and its version) begins each run's lines and each file a roll-over starts,
/// so whatever part of the log a player sends says what wrote it. The log is the least of what the
/// game keeps: a file that is not a regular one (a FIFO would hold the open for ever, a device
/// swallows or refuses lines), or that cannot be opened, written, rolled over or closed, is dropped
/// with one warning on the console, and the game goes on as if it had no log file.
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
    private bool _dropped;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, string? header = null)
    {
        Path = path;
        _maxBytes = maxBytes;
        _header = header;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            if (FileKind.NotRegular(path, out var length) is null && length >= maxBytes)
            {
                RollOver();
            }

            Open();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Drop(e.Message);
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
            if (Close() is { } fault)
            {
                Drop(fault);
            }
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
                if (Close() is { } fault)
                {
                    Drop(fault);
                    return;
                }

                RollOver();
                Open();
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Drop(e.Message);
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
        _stream = FileKind.OpenAppend(Path, out var why) ?? throw new IOException(why);
        _writer = new StreamWriter(_stream) { AutoFlush = true };
        if (_header is not null)
        {
            Stamp(new LogEntry(LogLevel.Info, _header, null));
        }
    }

    private void RollOver() => File.Move(Path, PreviousPath, overwrite: true);

    /// <summary>Closes the file; what went wrong closing it (the last lines not flushed), or null.</summary>
    private string? Close()
    {
        var writer = _writer;
        var stream = _stream;
        _writer = null;
        _stream = null;
        string? fault = null;
        try
        {
            // A line that failed half-written is still in the writer's buffer: its flush fails the same way.
            writer?.Dispose();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            fault = e.Message;
        }

        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            fault ??= e.Message;
        }

        return fault;
    }

    private void Drop(string why)
    {
        Close();
        if (_dropped)
        {
            return;
        }

        _dropped = true;
        try
        {
            Console.Error.WriteLine($"[warning] log file {Path} cannot be written ({why}); logging to the console only");
        }
        catch (IOException)
        {
            // No console either: there is nowhere left to say it.
        }
    }

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;
}

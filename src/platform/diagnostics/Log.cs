namespace Undertow.Platform;

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    /// <summary>The game's own trace lines (a doll booked, a cell refused): the log file keeps them, the console shows them with --verbose.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, with the object it is about (or null).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Called for each line, on the thread that logged it.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log: debug, info, warning and error lines, each with an optional context object. A line
/// goes to the sinks of the thread that logs it (tests capture there) and to the program's own
/// sinks (console, file), unless the world current on that thread keeps its lines to itself
/// (<see cref="World.LogsToProcess"/>: the worlds that search or replay beside the game).
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = [];

    [ThreadStatic]
    private static List<ILogSink>? t_sinks;

    /// <summary>Adds a sink of the whole program; lines logged from now on, on any thread, reach it.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Adds a sink of the calling thread only: it sees the lines logged on this thread.</summary>
    public static void AddThreadSink(ILogSink sink) => (t_sinks ??= new List<ILogSink>(2)).Add(sink);

    public static void RemoveThreadSink(ILogSink sink) => t_sinks?.Remove(sink);

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        if (t_sinks is { } local)
        {
            for (var i = 0; i < local.Count; i++)
            {
                local[i].Write(entry);
            }
        }

        if (World.Current is { LogsToProcess: false })
        {
            return;
        }

        // A copy-on-write array: sinks are added at start-up, lines are written from any thread.
        var sinks = Volatile.Read(ref s_sinks);
        for (var i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(entry);
        }
    }
}

namespace Undertow.Platform;

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, with the object it is about (or null).</summary>
public readonly record struct LogEntry(LogLevel level, string message, object? context);

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Called for each line, on the thread that logged it.</summary>
    void Write(in LogEntry entry);
}

/// <summary>The game's log: info, warning and error lines, each with an optional context object, sent to every sink.</summary>
public static class Log
{
    private static readonly List<ILogSink> s_sinks = new();

    /// <summary>Adds a sink; lines logged from now on reach it.</summary>
    public static void AddSink(ILogSink sink) => s_sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => s_sinks.Remove(sink);

    /// <summary>Removes every sink (tests, and the tools that own the console).</summary>
    public static void ClearSinks() => s_sinks.Clear();

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context);
        for (var i = 0; i < s_sinks.Count; i++)
        {
            s_sinks[i].Write(entry);
        }
    }
}

namespace Undertow.Platform;

/// <summary>Writes lines at or above a level to standard error, so standard output stays free for tool results.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.level < minimum)
        {
            return;
        }

        Console.Error.WriteLine(Format(entry));
    }

    internal static string Format(in LogEntry entry)
    {
        var level = entry.level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return entry.context is null ? $"[{level}] {entry.message}" : $"[{level}] {entry.message} ({entry.context})";
    }
}

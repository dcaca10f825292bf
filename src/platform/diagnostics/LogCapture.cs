namespace Undertow.Platform;

/// <summary>A sink that keeps every line logged on the thread that made it, for tests; dispose to detach it.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.AddThreadSink(this);

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>The messages of one level, in order.</summary>
    public List<string> Messages(LogLevel level)
    {
        var list = new List<string>();
        foreach (var e in _entries)
        {
            if (e.Level == level)
            {
                list.Add(e.Message);
            }
        }

        return list;
    }

    public void Clear() => _entries.Clear();

    public void Dispose() => Log.RemoveThreadSink(this);
}

/*
 * Checks two log sinks: ConsoleLogSink, which writes to standard error and drops entries below its
 * minimum level, and FileLogSink, which keeps debug lines and moves a full file to the same path
 * with .1 added. The file tests write numbered lines in a temporary folder, close the sink and
 * then read both files back. Their size limits are small, so that a short run is enough to bring
 * on a roll-over.
 */
namespace Undertow.Platform.Tests;

// The console is the whole process's.
[Collection("Environment")]
public sealed class LogSinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "")]
    [InlineData(LogLevel.Debug, "[debug] SetDoll + vibrateCount= 2\n")]
    public void The_console_shows_debug_lines_only_when_asked(LogLevel minimum, string shown)
    {
        var console = new StringWriter();
        var original = Console.Error;
        // Console.Error is shared state, so the finally block must put it back even when the write
        // throws.
        Console.SetError(console);
        try
        {
            new ConsoleLogSink(minimum).Write(new LogEntry(LogLevel.Debug, "SetDoll + vibrateCount= 2", null));
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Equal(shown, console.ToString().Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_file_keeps_debug_lines_and_rolls_over_at_its_size_keeping_one_previous_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("undertow.log");
        const int limit = 4096;
        using (var sink = new FileLogSink(path, limit))
        {
            // Each line has at least 57 characters, so 301 of them pass 17,000 bytes and roll the
            // file over more than once; the oldest lines are gone by the end.
            for (var i = 0; i <= 300; i++)
            {
                sink.Write(new LogEntry(LogLevel.Debug, $"line {i:000} " + new string('x', 40), null));
            }
        }

        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, limit);
        // The previous file has reached the limit and may exceed it by the line that did so, for
        // which 200 bytes are allowed.
        Assert.InRange(new FileInfo(path + ".1").Length, limit, limit + 200);
        Assert.Equal(["undertow.log", "undertow.log.1"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
        // The newest lines, in order, across the two files.
        Assert.Contains("[debug] line 300 ", current[^1], StringComparison.Ordinal);
        var all = previous.Concat(current).ToList();
        // The first 25 characters of each line are left out; the rest holds the three-digit
        // number, which sorts as text just as it does by value. Strictly less also rules out
        // repeats.
        Assert.All(all.Zip(all.Skip(1)), pair => Assert.True(string.CompareOrdinal(pair.First[25..], pair.Second[25..]) < 0, pair.ToString()));

        // A file already past the size rolls over as the next run starts.
        File.WriteAllText(path, new string('y', limit + 1));
        // Opening alone does the roll-over: nothing is written, and with no header given the new
        // file stays empty.
        using (new FileLogSink(path, limit))
        {
        }

        Assert.Equal(limit + 1, new FileInfo(path + ".1").Length);
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void The_header_begins_every_run_and_every_file_a_roll_over_starts()
    {
        using var folder = new TempFolder();
        var path = folder.File("undertow.log");
        const int limit = 2048;
        for (var run = 0; run < 2; run++)
        {
            using var sink = new FileLogSink(path, limit, "Undertow 9.8.7");
            // Two runs of 25 lines, each of 61 characters or more, exceed 3,000 bytes, so the
            // limit is passed at least once.
            for (var i = 0; i < 25; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, $"run {run} line {i:00} " + new string('x', 40), null));
            }
        }

        var previous = File.ReadAllLines(path + ".1");
        var current = File.ReadAllLines(path);
        Assert.All(new[] { previous[0], current[0] }, first => Assert.EndsWith(" [info] Undertow 9.8.7", first, StringComparison.Ordinal));
        // The second run's first line follows its header, wherever in the file the run began.
        var all = previous.Concat(current).ToList();
        var secondRun = all.FindIndex(l => l.Contains("run 1 line 00", StringComparison.Ordinal));
        Assert.EndsWith("Undertow 9.8.7", all[secondRun - 1], StringComparison.Ordinal);
    }
}

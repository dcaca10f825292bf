namespace Undertow.Game.Content;

/// <summary>A content file the game cannot play with: the message names the file, the line and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string fault, int column = 0)
        : base(Place(file, line, column) + ": " + fault)
    {
        File = file;
        Line = line;
        Column = line > 0 ? column : 0;
        Fault = fault;
    }

    public ContentException()
    {
        File = "";
        Fault = "";
    }

    public ContentException(string message)
        : base(message)
    {
        File = "";
        Fault = message;
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = "";
        Fault = message;
    }

    /// <summary>The file at fault.</summary>
    public string File { get; }

    /// <summary>The 1-based line of the fault, 0 when it concerns the whole file.</summary>
    public int Line { get; }

    /// <summary>The 1-based column of the fault on its line, 0 when only the line is known.</summary>
    public int Column { get; }

    /// <summary>What is wrong, without the file and line.</summary>
    public string Fault { get; }

    /// <summary>"file:line: fault" (or "file:line:column: fault", "file: fault"), as the command line reports it.</summary>
    public string Short(string? file = null)
    {
        file ??= File;
        var where = Line <= 0 ? file : Column > 0 ? $"{file}:{Line}:{Column}" : $"{file}:{Line}";
        return $"{where}: {Fault}";
    }

    private static string Place(string file, int line, int column) =>
        line <= 0 ? file : column > 0 ? $"{file}: line {line}, column {column}" : $"{file}: line {line}";
}

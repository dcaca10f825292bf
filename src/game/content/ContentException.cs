namespace Undertow.Game.Content;

/// <summary>A content file the game cannot play with: the message names the file, the line and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string fault)
        : base(line > 0 ? $"{file}: line {line}: {fault}" : $"{file}: {fault}")
    {
        File = file;
        Line = line;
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

    /// <summary>What is wrong, without the file and line.</summary>
    public string Fault { get; }
}

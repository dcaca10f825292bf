namespace Undertow.Platform;

/// <summary>
/// A file the game will not read: not a regular file, larger than its bound, or not UTF-8 text.
/// The message names the file and the fault; <see cref="Line"/> and <see cref="Column"/> place it when they can.
/// </summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string fault, int line = 0, int column = 0)
        : base(line > 0 ? $"{path}: line {line}, column {column}: {fault}" : $"{path}: {fault}")
    {
        FilePath = path;
        Fault = fault;
        Line = line;
        Column = column;
    }

    public FileRefusedException()
    {
        FilePath = "";
        Fault = "";
    }

    public FileRefusedException(string message)
        : base(message)
    {
        FilePath = "";
        Fault = message;
    }

    public FileRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
        FilePath = "";
        Fault = message;
    }

    public string FilePath { get; }

    /// <summary>What is wrong, without the file and place.</summary>
    public string Fault { get; }

    /// <summary>The 1-based line of the fault, 0 when it concerns the whole file.</summary>
    public int Line { get; }

    /// <summary>The 1-based byte column of the fault on its line, 0 when it concerns the whole file.</summary>
    public int Column { get; }
}

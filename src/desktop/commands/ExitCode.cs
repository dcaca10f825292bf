namespace Undertow.Desktop;

/// <summary>What every command of the program exits with.</summary>
internal static class ExitCode
{
    /// <summary>Done: the window closed, the swipes were played, every level checked can be won.</summary>
    public const int Ok = 0;

    /// <summary>A content file is at fault, or a level cannot be played or won (or the window cannot be had).</summary>
    public const int Failed = 1;

    /// <summary>The command line is wrong: an unknown option, a value that is not a number or out of range, a level that does not exist.</summary>
    public const int Usage = 2;
}

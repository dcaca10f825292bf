using System.CommandLine;
using System.CommandLine.Parsing;

namespace Undertow.Desktop;

/// <summary>
/// The checks every path on the command line gets where it is parsed, so that "" (which names
/// nothing, and which the system's path calls refuse with an exception) and a folder where a file
/// is wanted are plain usage errors (exit code 2) naming the option.
/// </summary>
internal static class PathOption
{
    /// <summary>What the path must name.</summary>
    public enum Wants
    {
        /// <summary>A folder, or nothing yet (it is made).</summary>
        Folder,

        /// <summary>A file, or nothing yet (it is written): a folder there is refused.</summary>
        File,
    }

    /// <summary>Adds the checks to <paramref name="option"/> and returns it.</summary>
    public static Option<T> Checked<T>(this Option<T> option, Wants wants)
    {
        option.Validators.Add(result => Check(result, option.Name, result.GetValueOrDefault<string?>(), wants));
        return option;
    }

    /// <summary>Adds the checks to <paramref name="argument"/>, said as "<paramref name="command"/> FILE", and returns it.</summary>
    public static Argument<T> Checked<T>(this Argument<T> argument, string command, Wants wants)
    {
        argument.Validators.Add(result => Check(result, command, result.GetValueOrDefault<string?>(), wants));
        return argument;
    }

    private static void Check(SymbolResult result, string name, string? path, Wants wants)
    {
        if (path is null)
        {
            return;
        }

        var what = wants == Wants.Folder ? "folder" : "file";
        if (string.IsNullOrWhiteSpace(path))
        {
            result.AddError($"{name} \"{path}\": an empty path names no {what}; give one.");
        }
        else if (path.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{name}: the path holds a NUL character, which no {what} name can.");
        }
        else if (wants == Wants.File && Directory.Exists(path))
        {
            result.AddError($"{name} {path}: is a folder, not a file; give a file's name.");
        }
    }
}

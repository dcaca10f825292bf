using System.CommandLine;
using Undertow.Game.Content;

namespace Undertow.Desktop;

/// <summary>
/// The opening every headless tool shares (simulate, solve, check): the --levels and --level
/// options, loading the content, and one way of saying what went wrong, "undertow: FILE:LINE: FAULT",
/// with the exit code of <see cref="ExitCode"/>.
/// </summary>
internal sealed class LevelOptions
{
    /// <summary>Far beyond any level set; a level number past the set's end is refused once the set is read.</summary>
    public const int MaxLevelNumber = 100_000;

    private LevelOptions(Option<string?> levels, Option<int?> level)
    {
        Levels = levels;
        Level = level;
    }

    public Option<string?> Levels { get; }

    public Option<int?> Level { get; }

    /// <summary>Adds --levels and --level to <paramref name="command"/>.</summary>
    public static LevelOptions AddTo(Command command, string levelDescription)
    {
        var options = new LevelOptions(
            new Option<string?>("--levels") { Description = "The folder of level files (default: the levels shipped with the game).", HelpName = "DIR" }.Checked(PathOption.Wants.Folder),
            NumberOption.Create("--level", 1, MaxLevelNumber, levelDescription));
        command.Options.Add(options.Levels);
        command.Options.Add(options.Level);
        return options;
    }

    /// <summary>
    /// Loads scene.json and every level of <paramref name="levelsFolder"/> and checks that
    /// <paramref name="level"/> (1 is the first) is one of them; <see cref="ExitCode.Ok"/> with the
    /// content, or the exit code once the fault has been written to <paramref name="error"/>.
    /// </summary>
    public static int Load(string? levelsFolder, int? level, TextWriter error, out GameContent content)
    {
        content = null!;
        try
        {
            content = GameContent.Load(levelsFolder);
        }
        catch (ContentException e)
        {
            return Fault(error, e);
        }

        return CheckLevel(level, content.Levels.Count, content.LevelsFolder, error);
    }

    /// <summary><see cref="ExitCode.Ok"/> when <paramref name="level"/> (if given) is one of the <paramref name="count"/> levels; else says which exist.</summary>
    public static int CheckLevel(int? level, int count, string folder, TextWriter error)
    {
        if (level is { } n && (n < 1 || n > count))
        {
            return Usage(error, $"--level {n}: {folder} holds levels 1 to {count}.");
        }

        return ExitCode.Ok;
    }

    /// <summary>Writes a content fault as "undertow: FILE:LINE: FAULT"; returns <see cref="ExitCode.Failed"/>.</summary>
    public static int Fault(TextWriter error, ContentException e)
    {
        error.WriteLine($"undertow: {e.Short()}");
        return ExitCode.Failed;
    }

    /// <summary>Writes a usage fault as "undertow: MESSAGE"; returns <see cref="ExitCode.Usage"/>.</summary>
    public static int Usage(TextWriter error, string message)
    {
        error.WriteLine($"undertow: {message}");
        return ExitCode.Usage;
    }
}

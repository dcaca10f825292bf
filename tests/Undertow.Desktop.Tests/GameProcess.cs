using System.Diagnostics;

namespace Undertow.Desktop.Tests;

/// <summary>Runs the program in a process of its own, as a window inside the test host would be fragile.</summary>
internal static class GameProcess
{
    /// <summary>Names another build of the program to run in place of the one beside the tests (CI names the native one).</summary>
    public const string ProgramVariable = "UNDERTOW_PROGRAM";

    /// <summary>The program the tests run: the build beside them, or the one <see cref="ProgramVariable"/> names.</summary>
    public static string Program =>
        Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } other ? Path.GetFullPath(other) : Path.Combine(AppContext.BaseDirectory, "undertow.dll");

    /// <summary>The folder the program runs from, with its content and native libraries.</summary>
    public static string ProgramFolder => Path.GetDirectoryName(Program)!;

    /// <summary>How to start <paramref name="program"/>: an assembly through dotnet, a native build by itself.</summary>
    public static ProcessStartInfo StartInfo(string program)
    {
        var native = !program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(native ? program : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (!native)
        {
            psi.ArgumentList.Add(program);
        }

        return psi;
    }

    public static (int exitCode, string stdout, string stderr) Run(params string[] args) => RunWith(null, args);

    /// <summary>Runs the program with some environment variables changed.</summary>
    public static (int exitCode, string stdout, string stderr) RunWith(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunProgram(Program, environment, args);

    /// <summary>Runs a copy of the program kept elsewhere (with content of its own beside it).</summary>
    public static (int exitCode, string stdout, string stderr) RunProgram(string program, params string[] args) => RunProgram(program, null, args);

    private static (int exitCode, string stdout, string stderr) RunProgram(string program, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var psi = StartInfo(program);
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                psi.Environment[key] = value;
            }
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"undertow {string.Join(' ', args)} did not finish in 90 s");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Deletes a test's folder; one still held open by a process that is going away is left for the system.</summary>
    public static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static string TempFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "undertow-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

using System.Diagnostics;

namespace Undertow.Bench.Benchmarks;

/// <summary>The players' build for the benchmarks that measure it: published afresh from this checkout, or the folder UNDERTOW_NATIVE_DIR names.</summary>
internal static class NativeBuild
{
    /// <summary>The folder holding the native `undertow`: UNDERTOW_NATIVE_DIR, or a fresh publish into <paramref name="scratch"/>; null when publishing failed.</summary>
    public static string? Folder(string bench, string scratch) =>
        Environment.GetEnvironmentVariable("UNDERTOW_NATIVE_DIR") ?? Publish(bench, "src/desktop", Path.Combine(scratch, "native"));

    /// <summary>Publishes the project at <paramref name="project"/> (relative to the repository) native into <paramref name="folder"/>; null, with dotnet's output shown, when it fails.</summary>
    public static string? Publish(string bench, string project, string folder)
    {
        var root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "publish", Path.Combine(root, project), "-c", "Release", "-r", "linux-x64", "-o", folder, "-nologo" })
        {
            start.ArgumentList.Add(argument);
        }

        Console.WriteLine($"{bench}: publishing {project} ...");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"{bench}: dotnet publish {project} failed:\n{output.Result}{errors.Result}");
            return null;
        }

        return folder;
    }

    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Undertow.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the repository (Undertow.slnx) is not above " + AppContext.BaseDirectory);
    }
}

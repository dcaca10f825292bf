using System.Diagnostics;

namespace Undertow.Bench.Benchmarks;

/// <summary>
/// tools/release.sh for all four archives, from nothing built (the script builds in folders of its
/// own), against its budget of five minutes on the machine it runs on; the machine's load before and
/// after is shown beside the time, since the builds share the cores with whatever else runs.
/// </summary>
internal static class ReleaseBenchmark
{
    public const string Name = "release";

    private static readonly TimeSpan s_budget = TimeSpan.FromMinutes(5);

    public static int Run()
    {
        var scratch = Directory.CreateTempSubdirectory("undertow-bench-release-");
        try
        {
            var root = NativeBuild.RepositoryRoot();
            Console.WriteLine($"{Name}: {Environment.ProcessorCount} cores, load {Load()}");
            var start = new ProcessStartInfo("bash") { WorkingDirectory = root, UseShellExecute = false };
            foreach (var argument in new[] { Path.Combine(root, "tools", "release.sh"), "--out", scratch.FullName })
            {
                start.ArgumentList.Add(argument);
            }

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            // Twice the budget: past that it is not going to finish, and a benchmark must end.
            if (!process.WaitForExit(s_budget * 2))
            {
                process.Kill(entireProcessTree: true);
                Console.WriteLine($"{Name}: still running after {s_budget.TotalMinutes * 2:0} minutes; TARGET MISSED");
                return 1;
            }

            clock.Stop();
            var archives = Directory.GetFiles(scratch.FullName);
            var bytes = archives.Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"{Name}: load {Load()}");
            if (process.ExitCode != 0 || archives.Length != 4)
            {
                Console.WriteLine($"{Name}: tools/release.sh exited {process.ExitCode} with {archives.Length} archive(s); TARGET MISSED");
                return 1;
            }

            var ok = clock.Elapsed <= s_budget;
            Console.WriteLine($"{Name}: four archives ({bytes / 1048576.0:0.0} MiB) in {clock.Elapsed.TotalSeconds:0} s (target at most {s_budget.TotalSeconds:0} s)");
            Console.WriteLine(ok ? $"{Name}: within targets" : $"{Name}: TARGET MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
}

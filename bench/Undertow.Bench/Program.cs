using Undertow.Bench.Benchmarks;

namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        switch (name)
        {
            case "frame": return FrameBenchmark.Run();
            default:
                Console.WriteLine("benchmarks: frame (the window's frame against a bare loop drawing the same meshes, and start-up)");
                return args.Length == 0 ? 0 : 2;
        }
    }
}

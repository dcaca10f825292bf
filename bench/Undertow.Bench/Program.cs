namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        return name switch
        {
            "puzzle" => Benchmarks.PuzzleBenchmark.Run(),
            _ => Usage(name),
        };
    }

    private static int Usage(string name)
    {
        Console.WriteLine(name.Length == 0 ? "benchmarks: name one (puzzle)" : $"benchmarks: no benchmark called '{name}' (puzzle)");
        return name.Length == 0 ? 0 : 1;
    }
}

namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("benchmarks: none yet");
        return args.Length == 0 ? 0 : 0;
    }
}

namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == FeedbackFrameBench.Name)
        {
            return FeedbackFrameBench.Run();
        }

        Console.WriteLine($"benchmarks: {FeedbackFrameBench.Name}");
        return 0;
    }
}

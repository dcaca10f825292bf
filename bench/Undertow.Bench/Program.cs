namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length == 0 ? "all" : args[0];
        var status = 0;
        var ran = false;
        if (name is "all" or "outbox")
        {
            ran = true;
            status |= OutboxBench.Run();
        }

        if (!ran)
        {
            Console.WriteLine($"unknown benchmark '{name}'; known: outbox");
            return 2;
        }

        return status;
    }
}

namespace Undertow.Bench;

/// <summary>Benchmarks of the engine and the game; run with `dotnet run -c Release --project bench/Undertow.Bench -- NAME`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["sdk-bindings"])
        {
            return SdkBindingsBench.Run();
        }

        Console.WriteLine("benchmarks: sdk-bindings");
        return 0;
    }
}

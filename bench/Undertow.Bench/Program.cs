using System.Reflection;

namespace Undertow.Bench;

/// <summary>Runs benchmarks by name: `dotnet run -c Release --project bench/Undertow.Bench -- NAME...`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var all = Discover();
        if (args.Length == 0 || args is ["-h"] or ["--help"] or ["list"])
        {
            Console.WriteLine("usage: Undertow.Bench NAME... (or 'all'); benchmarks:");
            foreach (var b in all)
            {
                Console.WriteLine($"  {b.Name,-12} {b.Description}");
            }

            return args.Length == 0 ? 2 : 0;
        }

        var chosen = new List<IBenchmark>();
        foreach (var name in args)
        {
            if (name == "all")
            {
                chosen.AddRange(all);
                continue;
            }

            var found = all.Find(b => b.Name == name);
            if (found is null)
            {
                Console.Error.WriteLine($"no benchmark named '{name}'; there are: {string.Join(", ", all.Select(b => b.Name))}");
                return 2;
            }

            chosen.Add(found);
        }

        var met = true;
        foreach (var b in chosen)
        {
            met &= b.Run(Console.Out);
        }

        return met ? 0 : 1;
    }

    private static List<IBenchmark> Discover()
    {
        var list = new List<IBenchmark>();
        foreach (var type in Assembly.GetExecutingAssembly().GetTypes())
        {
            if (type is { IsClass: true, IsAbstract: false } && typeof(IBenchmark).IsAssignableFrom(type))
            {
                list.Add((IBenchmark)Activator.CreateInstance(type)!);
            }
        }

        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }
}

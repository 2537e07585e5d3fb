/*
 * Finds the benchmarks by reflection, so a new one needs only to implement IBenchmark and have a
 * public parameterless constructor. A first argument that asks for the bare window takes over the
 * whole run; otherwise the arguments pick reports, which write to the console in name order.
 */
namespace Quellmarch.Bench;

/// <summary>
/// Runs every benchmark report, or those whose names are given: <c>dotnet run -c Release --project bench -- physics</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [Startup.BareWindow.Argument, ..])
        {
            using var window = new Startup.BareWindow(args.Contains(Startup.BareWindow.StayOpen), args.Contains(Startup.BareWindow.OneSprite));
            window.Run();
            return 0;
        }

        IEnumerable<IBenchmark> all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal);
        // No arguments choose all. An unknown name is passed over if another one matches, so exit
        // code 1 needs every name to miss.
        List<IBenchmark> chosen = [.. all.Where(b => args.Length == 0 || args.Contains(b.Name, StringComparer.OrdinalIgnoreCase))];
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("No benchmark by that name. Known: " + string.Join(", ", all.Select(b => b.Name)));
            return 1;
        }

        foreach (IBenchmark benchmark in chosen)
        {
            Console.WriteLine($"== {benchmark.Name}");
            benchmark.Run(Console.Out);
            Console.WriteLine();
        }

        return 0;
    }
}

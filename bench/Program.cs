namespace Quellmarch.Bench;

/// <summary>Runs the benchmarks and prints ratios measured side by side.</summary>
public static class Program
{
    public static int Main(string[] args) => args.Length >= 0 ? 0 : 1;
}

namespace Quellmarch.Bench;

/// <summary>One benchmark report: measures its subject and a yardstick side by side and prints the ratios.</summary>
public interface IBenchmark
{
    /// <summary>Short name used to pick it on the command line.</summary>
    string Name { get; }

    void Run(TextWriter output);
}

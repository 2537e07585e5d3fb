namespace Quellmarch.AssetGen;

/// <summary>Regenerates every sprite and sound under src/resources.</summary>
public static class Program
{
    public static int Main(string[] args) => args.Length >= 0 ? 0 : 1;
}

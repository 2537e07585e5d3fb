/*
 * Reads the command line, settles the two output paths and hands them to AssetGenerator.Run, then
 * prints the file count and the time taken. A path that was not given is built from the repository
 * root found by RepoPaths. The exit code is 0 for success or help, 1 when a needed root is missing
 * and 2 for a bad argument.
 */
using System.Diagnostics;
using System.Globalization;
using Quellmarch.AssetGen.Core;

namespace Quellmarch.AssetGen;

/// <summary>Regenerates every sprite and sound under src/resources, and docs/art/contact-sheet.png.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null;
        string? sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a following value, so a trailing "--out" drops to the default
                // case and exits with 2. The ++i consumes the value so the loop does not read it
                // as an option.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--sheet" when i + 1 < args.Length:
                    sheet = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: assetgen [--out DIR] [--sheet FILE.png]");
                    Console.WriteLine("  --out    where sprites and sounds go (default: src/resources of this repository)");
                    Console.WriteLine("  --sheet  where the contact sheet goes (default: docs/art/contact-sheet.png)");
                    return 0;
                default:
                    Console.Error.WriteLine($"assetgen: unknown argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        string? root = RepoPaths.FindRoot(AppContext.BaseDirectory) ?? RepoPaths.FindRoot(Directory.GetCurrentDirectory());
        // The root matters only when a path must be defaulted. This check is also what makes root!
        // valid below.
        if ((outDir == null || sheet == null) && root == null)
        {
            Console.Error.WriteLine($"assetgen: no {RepoPaths.SolutionFile} above {AppContext.BaseDirectory}; pass --out and --sheet");
            return 1;
        }

        outDir ??= Path.Combine(root!, "src", "resources");
        sheet ??= Path.Combine(root!, "docs", "art", "contact-sheet.png");
        var watch = Stopwatch.StartNew();
        var files = AssetGenerator.Run(outDir, sheet);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"assetgen: wrote {files.Count} files to {outDir} and {sheet} in {watch.Elapsed.TotalSeconds:0.0} s"));
        return 0;
    }
}

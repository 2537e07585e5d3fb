using Quellmarch.AssetGen.Core;

namespace Quellmarch.Content.Tests;

/// <summary>Where the committed content lives, found from the test binaries up to the solution.</summary>
internal static class ContentPaths
{
    public static string Root { get; } = RepoPaths.FindRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException($"no {RepoPaths.SolutionFile} above {AppContext.BaseDirectory}");

    public static string Resources => Path.Combine(Root, "src", "resources");

    public static string ContactSheet => Path.Combine(Root, "docs", "art", "contact-sheet.png");
}

/*
 * Gives the tests two independent generator outputs to compare with each other and with the
 * committed files.
 */
using Quellmarch.AssetGen;

namespace Quellmarch.Content.Tests;

/// <summary>Runs the generator twice into fresh folders, once per test class that needs it.</summary>
public sealed class GeneratedContentFixture : IDisposable
{
    public GeneratedContentFixture()
    {
        // Scratch must be set before the runs, because their output paths derive from it. The
        // random suffix keeps concurrent test runs apart.
        Scratch = Path.Combine(Path.GetTempPath(), "quellmarch-assetgen-" + Guid.NewGuid().ToString("N"));
        FirstFiles = AssetGenerator.Run(First, FirstSheet);
        SecondFiles = AssetGenerator.Run(Second, SecondSheet);
    }

    public string Scratch { get; }

    public string First => Path.Combine(Scratch, "a");

    public string Second => Path.Combine(Scratch, "b");

    public string FirstSheet => Path.Combine(Scratch, "a-sheet.png");

    public string SecondSheet => Path.Combine(Scratch, "b-sheet.png");

    public IReadOnlyList<string> FirstFiles { get; }

    public IReadOnlyList<string> SecondFiles { get; }

    public void Dispose()
    {
        // Removes both outputs and both sheets together, since they share this parent folder.
        if (Directory.Exists(Scratch))
        {
            Directory.Delete(Scratch, recursive: true);
        }
    }
}

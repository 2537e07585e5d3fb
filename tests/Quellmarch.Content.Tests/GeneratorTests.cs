/*
 * Holds the committed content to the generator's output. The shared fixture supplies two fresh
 * runs: comparing them shows that the output is repeatable, which gives the byte comparison with
 * the repository its meaning. That comparison finds stale or missing files, and the orphan test
 * looks the other way, for committed files the generator does not write.
 */
namespace Quellmarch.Content.Tests;

public sealed class GeneratorTests(GeneratedContentFixture generated) : IClassFixture<GeneratedContentFixture>
{
    [Fact]
    public void Two_runs_write_the_same_files_byte_for_byte()
    {
        // Without this, two empty runs would pass as equal.
        Assert.NotEmpty(generated.FirstFiles);
        // Compares the names in order, and also ensures that each file read from the second run
        // below was reported by it.
        Assert.Equal(generated.FirstFiles, generated.SecondFiles);
        var differing = generated.FirstFiles
            .Where(f => !File.ReadAllBytes(Path.Combine(generated.First, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(generated.Second, f))))
            .ToList();
        Assert.Empty(differing);
        Assert.Equal(File.ReadAllBytes(generated.FirstSheet), File.ReadAllBytes(generated.SecondSheet));
    }

    [Fact]
    public void Committed_resources_are_what_the_generator_writes_now()
    {
        var stale = new List<string>();
        foreach (string file in generated.FirstFiles)
        {
            string committed = Path.Combine(ContentPaths.Resources, file);
            // The existence check comes first, so a missing file is listed as stale instead of
            // throwing.
            if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(generated.First, file))))
            {
                stale.Add(file);
            }
        }

        Assert.True(stale.Count == 0, "stale or missing in src/resources (run: dotnet run --project tools/assetgen -c Release): " + string.Join(", ", stale));
        Assert.True(
            File.Exists(ContentPaths.ContactSheet) && File.ReadAllBytes(ContentPaths.ContactSheet).AsSpan().SequenceEqual(File.ReadAllBytes(generated.FirstSheet)),
            "docs/art/contact-sheet.png is stale; rerun the generator");
    }

    [Fact]
    public void Committed_sprites_and_sounds_all_come_from_the_generator()
    {
        // Both sides use forward slashes, so the prefixes and the set lookup work on Windows too.
        var generatedSet = generated.FirstFiles.Select(f => f.Replace('\\', '/')).ToHashSet(StringComparer.Ordinal);
        // Only these prefixes belong to the generator; other resources, such as the fonts, may
        // exist without it.
        var orphans = Directory.EnumerateFiles(ContentPaths.Resources, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentPaths.Resources, f).Replace('\\', '/'))
            .Where(f => f.StartsWith("Sprites/", StringComparison.Ordinal) || f.StartsWith("Audio/", StringComparison.Ordinal) || f.StartsWith("SkillIcon/", StringComparison.Ordinal) || f.StartsWith("Circle.", StringComparison.Ordinal))
            .Where(f => !generatedSet.Contains(f))
            .ToList();
        Assert.Empty(orphans);
    }

    [Fact]
    public void Whole_output_stays_modest()
    {
        long bytes = generated.FirstFiles.Sum(f => new FileInfo(Path.Combine(generated.First, f)).Length);
        // The range is 1 byte to 40 MiB, so empty output fails as well.
        Assert.InRange(bytes, 1, 40L * 1024 * 1024);
    }
}

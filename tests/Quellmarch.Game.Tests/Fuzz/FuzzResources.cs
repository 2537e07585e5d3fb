namespace Quellmarch.Game.Tests.Fuzz;

/// <summary>
/// A worker's own copy of the game's resources: the documents copied so they can be damaged, everything
/// else (images, sounds, fonts) linked to the originals.
/// </summary>
internal sealed class FuzzResources : IDisposable
{
    public FuzzResources(string source)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quellmarch-fuzz-" + Guid.NewGuid().ToString("N"));
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = System.IO.Path.Combine(Path, System.IO.Path.GetRelativePath(source, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(copy)!);
            if (file.EndsWith(".json", StringComparison.Ordinal))
            {
                File.Copy(file, copy);
            }
            else
            {
                File.CreateSymbolicLink(copy, file);
            }
        }
    }

    /// <summary>The game's own resources folder.</summary>
    public static string Source => GameHost.ResourcesFolder;

    public string Path { get; }

    /// <summary>Every document under the resources, by path with its extension, in ordinal order.</summary>
    public static string[] Documents(string source) =>
        [.. Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(source, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    public byte[] Read(string document) => File.ReadAllBytes(System.IO.Path.Combine(Path, document));

    public void Write(string document, byte[] bytes) => File.WriteAllBytes(System.IO.Path.Combine(Path, document), bytes);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

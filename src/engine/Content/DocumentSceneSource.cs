using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Scenes from <c>Scenes/NAME.json</c> documents, subfolders included, or from the documents of another folder
/// whose assets still come from the store (test support keeps its scenes beside its own assembly). A scene
/// is found by its file name or by the "scene" name inside, both case-insensitively; its objects are built
/// anew on every load.
/// </summary>
public sealed class DocumentSceneSource : ISceneSource
{
    public const string Folder = "Scenes";

    private readonly ResourceStore store;
    private readonly string? outsideFolder;
    private Dictionary<string, (string Name, string File)>? index;

    /// <summary>The store's own Scenes/ documents.</summary>
    public DocumentSceneSource(ResourceStore store) => this.store = store;

    /// <summary>The scene documents of <paramref name="folder"/>, read with the store's types and assets.</summary>
    public DocumentSceneSource(ResourceStore store, string folder)
    {
        this.store = store;
        outsideFolder = Path.GetFullPath(folder);
    }

    public string? Resolve(string name) => Index().TryGetValue(name, out var scene) ? scene.Name : null;

    public IEnumerable<string> Names => Index().Values.Select(s => s.Name).Distinct(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<SceneObject>? Build(string name) =>
        !Index().TryGetValue(name, out var scene) ? null
        : outsideFolder is null ? store.ReadScene(scene.File)
        : store.ReadSceneFile(scene.File);

    private Dictionary<string, (string Name, string File)> Index()
    {
        if (index is not null)
        {
            return index;
        }

        index = new Dictionary<string, (string, string)>(StringComparer.OrdinalIgnoreCase);
        string dir = outsideFolder ?? Path.Combine(store.Root, Folder);
        if (!Directory.Exists(dir))
        {
            return index;
        }

        var files = new List<string>(Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string relative = outsideFolder is null ? Folder + "/" + Path.GetRelativePath(dir, file).Replace('\\', '/') : file;
            string fileName = Path.GetFileNameWithoutExtension(file);
            string name = SceneName(file) ?? fileName;
            index.TryAdd(name, (name, relative));
            index.TryAdd(fileName, (name, relative));
        }

        return index;
    }

    private static string? SceneName(string file)
    {
        try
        {
            using JsonDocument doc = JsonFile.Parse(file);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("scene", out JsonElement name)
                && name.ValueKind == JsonValueKind.String
                ? name.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DocumentException)
        {
            // The load itself reports what is wrong with the file.
            return null;
        }
    }
}

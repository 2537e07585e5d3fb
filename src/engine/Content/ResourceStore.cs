using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Content;

/// <summary>
/// Loads assets from the resources folder by path without extension ("Sprites/Hero", "Prefabs/Enemy").
/// Each path is read once and then served from the cache. A missing resource gives null and logs nothing
/// (callers say what it means for them); a path leaving the folder is refused and a malformed file is
/// reported, both as errors, and give null.
/// </summary>
public sealed class ResourceStore
{
    private readonly EngineLog log;
    private readonly Dictionary<string, CacheEntry> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> inProgress = new(StringComparer.Ordinal);

    // The cache key a type and path as asked led to: a fight loads the same few assets again and again,
    // and working the key out (normalizing, joining) would make strings every time.
    private readonly Dictionary<(Type Type, string Path), string> keys = [];
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly List<string> sessionKeys = [];
    private int sessionDepth;
    private bool sessionFailed;

    public ResourceStore(string root, EngineLog log, DocumentTypes? types = null)
    {
        Root = System.IO.Path.GetFullPath(root);
        this.log = log;
        Types = types ?? new DocumentTypes();
    }

    /// <summary>The folder the store reads, as a full path.</summary>
    public string Root { get; }

    public DocumentTypes Types { get; }

    internal EngineLog Log => log;

    /// <summary>
    /// The documents the cache holds and how many are half-read, for checks that a failed load left
    /// nothing behind. Images and sounds read along the way are whole assets of intact files and may stay.
    /// </summary>
    internal string CachedDocuments =>
        string.Join(",", cache.Keys.Where(k => k.StartsWith("Doc|", StringComparison.Ordinal)).Order(StringComparer.Ordinal));

    /// <summary>Documents being read or standing as unfinished shells; none once a load has returned.</summary>
    internal int HalfRead => inProgress.Count + loading.Count;

    public T? Load<T>(string path) where T : Asset => Load(typeof(T), path) as T;

    /// <summary>
    /// Loads one asset of <paramref name="type"/>: <see cref="TextAsset"/> (.json, .txt), <see cref="Texture"/>,
    /// <see cref="Sprite"/> (frame 0), <see cref="SpriteSheet"/> (.png with an optional .sprite.json),
    /// <see cref="AudioClip"/> (.wav, .ogg), <see cref="Template"/> or a <see cref="DataAsset"/> type (.json documents).
    /// </summary>
    public Asset? Load(Type type, string path) => Load(type, path, quietOnMismatch: false);

    /// <summary>Every asset of the type under a folder (and its subfolders), in ordinal order of path.</summary>
    public T[] LoadAll<T>(string folder) where T : Asset
    {
        string? dir = folder.Length == 0 ? "" : ResourcePath.Normalize(folder);
        if (dir is null)
        {
            log.Write(LogLevel.Error, $"Resource folder refused (it must stay inside the resources folder): {folder}");
            return [];
        }

        string full = System.IO.Path.Combine(Root, dir);
        if (!Directory.Exists(full))
        {
            return [];
        }

        var paths = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (string file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
            {
                string relative = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
                if (StripExtension(typeof(T), relative) is { } p)
                {
                    paths.Add(p);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Resource folder {dir} cannot be listed: {e.Message}");
            return [];
        }

        var found = new List<T>();
        foreach (string p in paths)
        {
            if (Load(typeof(T), p, quietOnMismatch: true) is T asset)
            {
                found.Add(asset);
            }
        }

        return [.. found];
    }

    /// <summary>
    /// Every asset of the type read earlier and still in use, in no particular order; reads no file. For work
    /// that only concerns what is in memory (a template not read yet is as fresh as its file).
    /// </summary>
    public T[] Loaded<T>() where T : Asset
    {
        var found = new HashSet<T>(ReferenceEqualityComparer.Instance);
        foreach (CacheEntry entry in cache.Values)
        {
            if ((entry.Strong ?? (entry.Weak.TryGetTarget(out Asset? alive) ? alive : null)) is T asset)
            {
                found.Add(asset);
            }
        }

        return [.. found];
    }

    /// <summary>
    /// Lets go of every cached asset nothing else refers to; a later load reads the file again. Assets still
    /// in use stay the same objects.
    /// </summary>
    public void UnloadUnused()
    {
        var dead = new List<string>();
        foreach ((string key, CacheEntry entry) in cache)
        {
            entry.Strong = null;
            if (!entry.Weak.TryGetTarget(out _))
            {
                dead.Add(key);
            }
        }

        foreach (string key in dead)
        {
            cache.Remove(key);
        }
    }

    /// <summary>The full file path of a resource file given with its extension; null when refused or missing.</summary>
    public string? FullPath(string relativeFile)
    {
        string? p = ResourcePath.Normalize(relativeFile);
        if (p is null)
        {
            return null;
        }

        string full = System.IO.Path.Combine(Root, p);
        return File.Exists(full) ? full : null;
    }

    /// <summary>A template or data asset, whichever the document at the path is.</summary>
    internal Asset? LoadDocument(string path) =>
        ResourcePath.Normalize(path) is { } p ? LoadDocumentAsset(typeof(Asset), p, quietOnMismatch: true) : null;

    /// <summary>The inert roots of the scene document at <paramref name="relativeFile"/> ("Scenes/Menu.json"), built anew.</summary>
    internal IReadOnlyList<Core.SceneObject>? ReadScene(string relativeFile)
    {
        string? full = FullPath(relativeFile);
        return full is null ? null : new DocumentReader(this, relativeFile, full).ReadScene();
    }

    /// <summary>A scene document outside the store's folder, named in errors by its full path.</summary>
    internal IReadOnlyList<Core.SceneObject>? ReadSceneFile(string fullPath) =>
        File.Exists(fullPath) ? new DocumentReader(this, fullPath, fullPath).ReadScene() : null;

    /// <summary>Whether the document is being read further up the current load.</summary>
    internal bool IsInProgress(string path) => loading.Contains(path);

    /// <summary>Whether a reference to the document can be handed out now (it is loaded, or its template shell exists).</summary>
    internal bool CanReference(string path) => !loading.Contains(path) || inProgress.ContainsKey(path);

    internal void MarkInProgress(string path, Asset shell) => inProgress[path] = shell;

    private Asset? Load(Type type, string path, bool quietOnMismatch)
    {
        if (path is not null && keys.TryGetValue((type, path), out string? known) && TryCached(known, out Asset? hit) && type.IsInstanceOfType(hit))
        {
            return hit;
        }

        Asset? loaded = LoadUncached(type, path, quietOnMismatch, out string? key);
        if (loaded is not null && key is not null && path is not null)
        {
            keys[(type, path)] = key;
        }

        return loaded;
    }

    private Asset? LoadUncached(Type type, string? path, bool quietOnMismatch, out string? key)
    {
        key = null;
        string? p = ResourcePath.Normalize(path);
        if (p is null)
        {
            log.Write(LogLevel.Error, $"Resource path refused (it must stay inside the resources folder): {path}");
            return null;
        }

        if (type == typeof(Template) || typeof(DataAsset).IsAssignableFrom(type))
        {
            key = "Doc|" + p;
            return LoadDocumentAsset(type, p, quietOnMismatch);
        }

        string kind = KindOf(type);
        if (kind.Length == 0)
        {
            log.Write(LogLevel.Error, $"The resource store cannot load {type.Name} assets (asked for {p})");
            return null;
        }

        key = kind + "|" + p;
        if (TryCached(key, out Asset? cached))
        {
            return cached;
        }

        Asset? asset = type == typeof(Sprite) ? Load<SpriteSheet>(p)?.Frames[0] : ReadFile(type, p);
        if (asset is not null)
        {
            Cache(key, asset);
        }

        return asset;
    }

    private Asset? LoadDocumentAsset(Type type, string p, bool quietOnMismatch)
    {
        string key = "Doc|" + p;
        if (!TryCached(key, out Asset? asset))
        {
            if (inProgress.TryGetValue(p, out Asset? shell))
            {
                asset = shell;
            }
            else
            {
                string? file = FindFile(typeof(Template), p);
                if (file is null)
                {
                    return null;
                }

                asset = ReadDocument(p, file);
                if (asset is null)
                {
                    return null;
                }
            }
        }

        if (type.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (!quietOnMismatch)
        {
            log.Write(LogLevel.Error, $"{p}.json: $: expected a {type.Name}, found a {asset!.GetType().Name}");
        }

        return null;
    }

    private Asset? ReadDocument(string p, string file)
    {
        sessionDepth++;
        loading.Add(p);
        Asset? asset = null;
        try
        {
            asset = new DocumentReader(this, p + ".json", file).ReadAsset(p);
            if (asset is not null)
            {
                Cache("Doc|" + p, asset);
                sessionKeys.Add("Doc|" + p);
            }
        }
        catch (Exception e)
        {
            // Whatever a document's types throw while it is built, the load fails like any other.
            log.Write(LogLevel.Error, $"{p}.json: could not be built: {e}");
        }
        finally
        {
            if (asset is null)
            {
                sessionFailed = true;
            }

            inProgress.Remove(p);
            loading.Remove(p);
            sessionDepth--;
            if (sessionDepth == 0)
            {
                if (sessionFailed)
                {
                    // Documents read while a failing one was loading may point at its unfinished shell.
                    foreach (string k in sessionKeys)
                    {
                        cache.Remove(k);
                    }

                    asset = null;
                }

                sessionKeys.Clear();
                sessionFailed = false;
            }
        }

        return asset;
    }

    private Asset? ReadFile(Type type, string p)
    {
        string? file = FindFile(type, p);
        if (file is null)
        {
            return null;
        }

        string shown = System.IO.Path.GetRelativePath(Root, file).Replace('\\', '/');
        try
        {
            if (type == typeof(TextAsset))
            {
                return new TextAsset { Path = p, Text = File.ReadAllText(file) };
            }

            if (type == typeof(Texture))
            {
                (int w, int h) = MediaHeaders.ReadPngSize(file);
                return new Texture { Path = p, FilePath = file, Width = w, Height = h };
            }

            if (type == typeof(SpriteSheet))
            {
                return ReadSheet(p, file);
            }

            (float length, int channels, int rate) = file.EndsWith(".wav", StringComparison.Ordinal)
                ? MediaHeaders.ReadWav(file)
                : MediaHeaders.ReadOgg(file);
            return new AudioClip { Path = p, FilePath = file, Length = length, Channels = channels, SampleRate = rate };
        }
        catch (DocumentException e)
        {
            log.Write(LogLevel.Error, $"{shown[..^4]}.sprite.json: {e.JsonPath}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            log.Write(LogLevel.Error, $"{shown}: {e.Message}");
        }

        return null;
    }

    private SpriteSheet? ReadSheet(string p, string file)
    {
        Texture? texture = Load<Texture>(p);
        if (texture is null)
        {
            return null;
        }

        SpriteSidecar sidecar = SpriteSidecar.Read(file[..^4] + ".sprite.json");
        if (texture.Width % sidecar.Frames != 0)
        {
            throw new DocumentException("$.frames", $"the image is {texture.Width} pixels wide, which does not split into {sidecar.Frames} equal frames");
        }

        int frameWidth = texture.Width / sidecar.Frames;
        var frames = new Sprite[sidecar.Frames];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new Sprite
            {
                Path = p,
                Texture = texture,
                Region = new Rect(i * frameWidth, 0, frameWidth, texture.Height),
                Pivot = sidecar.Pivot,
                PixelsPerUnit = sidecar.PixelsPerUnit,
                Border = sidecar.Border,
            };
        }

        return new SpriteSheet { Path = p, Frames = frames };
    }

    private string? FindFile(Type type, string p)
    {
        foreach (string ext in Extensions(type))
        {
            string full = System.IO.Path.Combine(Root, p + ext);
            if (File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    private static string KindOf(Type type) =>
        type == typeof(TextAsset) || type == typeof(Texture) || type == typeof(Sprite)
        || type == typeof(SpriteSheet) || type == typeof(AudioClip) ? type.Name : "";

    private static string[] Extensions(Type type)
    {
        if (type == typeof(TextAsset))
        {
            return [".json", ".txt"];
        }

        if (type == typeof(AudioClip))
        {
            return [".wav", ".ogg"];
        }

        if (type == typeof(Texture) || type == typeof(Sprite) || type == typeof(SpriteSheet))
        {
            return [".png"];
        }

        return type == typeof(Template) || typeof(DataAsset).IsAssignableFrom(type) ? [".json"] : [];
    }

    private static string? StripExtension(Type type, string relative)
    {
        if (relative.EndsWith(".sprite.json", StringComparison.Ordinal))
        {
            return null;
        }

        foreach (string ext in Extensions(type))
        {
            if (relative.EndsWith(ext, StringComparison.Ordinal))
            {
                return relative[..^ext.Length];
            }
        }

        return null;
    }

    private bool TryCached(string key, out Asset? asset)
    {
        asset = null;
        if (!cache.TryGetValue(key, out CacheEntry? entry) || !entry.Weak.TryGetTarget(out Asset? target))
        {
            return false;
        }

        entry.Strong = target;
        asset = target;
        return true;
    }

    private void Cache(string key, Asset asset) => cache[key] = new CacheEntry(asset);
}

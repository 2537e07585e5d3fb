using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.SceneManagement;

/// <summary>
/// Loads scenes by name. A load asked for during a frame happens at the frame's end: every object not
/// kept across loads is destroyed, the new scene's objects are spawned and <see cref="Loaded"/> is raised.
/// Names match case-insensitively, so "menu" and "Menu" reach one scene.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<ISceneSource> sources = [];
    private string? pending;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    /// <summary>The name of the scene loaded last, in its own spelling; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene's objects have been spawned, with the scene's name.</summary>
    public event Action<string>? Loaded;

    public void AddSource(ISceneSource source) => sources.Add(source);

    public bool Exists(string name) => Find(name, out _) is not null;

    /// <summary>Every scene that can be loaded, in ordinal order.</summary>
    public IReadOnlyList<string> Names =>
        [.. sources.SelectMany(s => s.Names).Distinct(StringComparer.OrdinalIgnoreCase).Order(StringComparer.Ordinal)];

    /// <summary>Asks for a load at the end of this frame; an unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (Find(name, out _) is null)
        {
            world.Log.Write(LogLevel.Error, $"Scene not found: {name}");
            return;
        }

        pending = name;
    }

    public void Reload() => Load(ActiveScene);

    /// <summary>Loads at once (hosts use this at start-up and tests between frames).</summary>
    public bool LoadNow(string name)
    {
        pending = null;
        ISceneSource? source = Find(name, out string? resolved);
        if (source is null || resolved is null)
        {
            world.Log.Write(LogLevel.Error, $"Scene not found: {name}");
            return false;
        }

        IReadOnlyList<SceneObject>? roots = source.Build(resolved);
        if (roots is null)
        {
            return false;
        }

        foreach (SceneObject obj in world.LiveObjects.ToArray())
        {
            if (obj.Transform.Parent is null && !obj.SurvivesSceneLoads)
            {
                world.Destroy(obj);
            }
        }

        world.FlushDestroys();
        ActiveScene = resolved;
        foreach (SceneObject root in roots)
        {
            world.Spawn(root);
        }

        Loaded?.Invoke(resolved);
        return true;
    }

    internal void ApplyPendingLoad()
    {
        if (pending is { } name)
        {
            LoadNow(name);
        }
    }

    private ISceneSource? Find(string name, out string? resolved)
    {
        foreach (ISceneSource source in sources)
        {
            resolved = source.Resolve(name);
            if (resolved is not null)
            {
                return source;
            }
        }

        resolved = null;
        return null;
    }
}

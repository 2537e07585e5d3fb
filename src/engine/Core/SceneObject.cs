using System.Numerics;

namespace Quellmarch.Engine.Core;

/// <summary>
/// An entity of the scene: a name, a tag, a layer, an active flag, a transform, components and children.
/// <para><c>new SceneObject(name)</c> builds an inert object (a template part or something to spawn);
/// <see cref="Create"/> builds one that is live in the current world at once.</para>
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>The pool this copy goes back to when destroyed, if it came from one.</summary>
    internal ObjectPool? pool;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Layer index; see <see cref="Layers"/> for names.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world the object is live in; null for templates and objects not yet spawned.</summary>
    public World? World { get; internal set; }

    public bool IsLive => World is not null;

    /// <summary>Kept across scene loads (set on a root through <see cref="World.KeepAcrossLoads"/>).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Changes whenever a component is added or removed, so what was gathered from the list can be kept until then.</summary>
    internal int ComponentVersion { get; private set; }

    public string LayerName
    {
        get => Layers.LayerToName(Layer);
        set => Layer = Layers.NameToLayer(value);
    }

    /// <summary>Creates an object that is live in the current world (inert when there is none).</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        World.Current?.Spawn(obj);
        return obj;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already built component (used by the document loader and the copier).</summary>
    public Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        ComponentVersion++;
        World?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return [.. found];
    }

    /// <summary>Fills a caller-owned list, for hot paths.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return [.. found];
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }

    /// <summary>Finds a descendant object by name or by a '/'-separated path of names.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    internal void RemoveComponent(Component component)
    {
        components.Remove(component);
        ComponentVersion++;
    }

    internal void ParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        World?.ActiveChanged(this, now);
        using var children = new Snapshot<Transform>(Transform.ChildList);
        foreach (Transform child in children.Items)
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Takes the original's name, tag, layer and active flag again, as a new copy would have them.</summary>
    internal void Renew(SceneObject original)
    {
        Name = original.Name;
        Tag = original.Tag;
        Layer = original.Layer;
        activeSelf = original.activeSelf;
        SurvivesSceneLoads = false;
    }

    /// <summary>Sets the cached hierarchy flag without lifecycle calls (objects not yet live).</summary>
    internal void SyncActiveWithoutCalls()
    {
        Transform? parent = Transform.Parent;
        ActiveInHierarchy = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.SyncActiveWithoutCalls();
        }
    }

    public override string ToString() => Name;
}

namespace Quellmarch.Engine.Core;

/// <summary>
/// A piece of state or behaviour attached to a <see cref="SceneObject"/>. Plain components (transforms,
/// renderers, colliders) receive no frame calls; derive from <see cref="Behaviour"/> for those.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>The world the object lives in, or null while it is a template or not yet spawned.</summary>
    public World? World => sceneObject?.World;

    public override bool IsDestroyed => destroyed || (sceneObject is not null && sceneObject.IsDestroyed);

    internal bool awakened;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Called on a live object right after the component is created or its object first becomes active.</summary>
    internal virtual void OnAttachedLive()
    {
    }

    /// <summary>A pooled copy taken again: drops what the last use left that a new copy would not have.</summary>
    internal virtual void ResetForReuse()
    {
    }

    /// <summary>Copies this component's stored fields onto <paramref name="copy"/>; see <see cref="ComponentCopier"/>.</summary>
    internal virtual void CopyStoredStateTo(Component copy, ReferenceMap map) => ComponentCopier.CopyFields(this, copy, map);

    public override string ToString() => $"{(sceneObject is null ? "?" : sceneObject.Name)}/{GetType().Name}";
}

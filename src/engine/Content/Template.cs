using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>
/// An object template: an inert tree of a scene object with built and filled components that receive
/// no lifecycle calls. Copies are made with <see cref="EngineObject.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/>.
/// </summary>
public sealed class Template : Asset
{
    public Template(SceneObject root)
    {
        Root = root;
    }

    public SceneObject Root { get; }

    /// <summary>The first component of a type on the template's root, used in place (skill executors do this).</summary>
    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();
}

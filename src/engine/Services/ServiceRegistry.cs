using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Services;

/// <summary>
/// The single instances of one world (audio, popups, languages …), one per type. They survive scene
/// loads; a second copy that tries to register is refused and is expected to destroy itself.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, Component> instances = [];

    /// <summary>The registered live instance of <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : Component
    {
        if (instances.TryGetValue(typeof(T), out Component? c) && EngineObject.IsAlive(c))
        {
            return (T)c;
        }

        return null;
    }

    /// <summary>Registers <paramref name="instance"/> unless another live one is registered.</summary>
    public bool TryRegister<T>(T instance) where T : Component
    {
        if (Get<T>() is { } existing && !ReferenceEquals(existing, instance))
        {
            return false;
        }

        instances[typeof(T)] = instance;
        return true;
    }

    /// <summary>
    /// The start of every single instance that survives scene loads: registers <paramref name="instance"/> and
    /// keeps its object across loads, or, when another live one holds the place, destroys the newcomer's object.
    /// </summary>
    /// <returns>Whether <paramref name="instance"/> is now the registered one.</returns>
    public bool ClaimSurvivingInstance<T>(T instance) where T : Component
    {
        World? world = instance.World;
        if (world is null || !TryRegister(instance))
        {
            EngineObject.Destroy(instance.SceneObject);
            return false;
        }

        world.KeepAcrossLoads(instance.SceneObject);
        return true;
    }

    /// <summary>Clears the registration if <paramref name="instance"/> holds it.</summary>
    public void Unregister<T>(T instance) where T : Component
    {
        if (instances.TryGetValue(typeof(T), out Component? c) && ReferenceEquals(c, instance))
        {
            instances.Remove(typeof(T));
        }
    }

    /// <summary>
    /// The registered instance, or a new one: a scene object named <paramref name="objectName"/> with the
    /// component, kept across scene loads. The component registers itself when it wakes.
    /// </summary>
    public T? Resolve<T>(string objectName) where T : Behaviour, new()
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        World? world = World.Current;
        if (world is null)
        {
            return null;
        }

        var obj = new SceneObject(objectName);
        var component = obj.AddComponent<T>();
        world.KeepAcrossLoads(obj);
        world.Spawn(obj);
        if (Get<T>() is null && !component.IsDestroyed)
        {
            instances[typeof(T)] = component;
        }

        return Get<T>();
    }
}

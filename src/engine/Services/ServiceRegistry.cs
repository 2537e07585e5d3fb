using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Services;

/// <summary>
/// The single instances of one world (audio, popups, languages …), one per type, so a fresh world is a
/// fresh game. Managers reach it only through their <see cref="SingleInstance{T}"/>.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> instances = [];
    private readonly HashSet<Type> quit = [];

    /// <summary>The registered live instance of <typeparamref name="T"/>, or null; never finds or makes one.</summary>
    public T? Get<T>()
        where T : class
    {
        if (instances.TryGetValue(typeof(T), out object? instance) && IsLive(instance))
        {
            return (T)instance;
        }

        return null;
    }

    internal void Set<T>(T instance)
        where T : class => instances[typeof(T)] = instance;

    internal bool Remove<T>(T instance)
        where T : class
    {
        if (instances.TryGetValue(typeof(T), out object? held) && ReferenceEquals(held, instance))
        {
            instances.Remove(typeof(T));
            return true;
        }

        return false;
    }

    internal bool HasQuit(Type type) => quit.Contains(type);

    internal void SetQuit(Type type, bool value)
    {
        if (value)
        {
            quit.Add(type);
        }
        else
        {
            quit.Remove(type);
        }
    }

    private static bool IsLive(object instance) => instance is not EngineObject obj || EngineObject.IsAlive(obj);
}

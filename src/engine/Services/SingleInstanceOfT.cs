using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Services;

/// <summary>
/// The one way to a manager's single instance in the current world. A manager keeps one in a static
/// field (made by <see cref="SingleInstance"/>), reads <see cref="Instance"/> from its own static
/// <c>Instance</c>, claims the place when it wakes and releases it when it is destroyed.
/// </summary>
public sealed class SingleInstance<T>
    where T : class
{
    private readonly Func<World, T?> create;
    private readonly Action<T>? whenFound;
    private readonly Action<T>? whenCreated;

    internal SingleInstance(InstancePolicy policy, Func<World, T?> create, Action<T>? whenFound, Action<T>? whenCreated)
    {
        Policy = policy;
        this.create = create;
        this.whenFound = whenFound;
        this.whenCreated = whenCreated;
    }

    public InstancePolicy Policy { get; }

    /// <summary>The current world's instance by the policy: registered, else found, else created; or null.</summary>
    public T? Instance => World.Current is { } world ? In(world) : null;

    /// <summary>
    /// Set while the application quits: lookups then return only a registered instance and neither find
    /// nor make one (they log a warning instead). Kept per world.
    /// </summary>
    public bool ApplicationQuit
    {
        get => World.Current is { } world && world.Services.HasQuit(typeof(T));
        set => World.Current?.Services.SetQuit(typeof(T), value);
    }

    /// <summary><paramref name="world"/>'s instance by the policy: registered, else found, else created; or null.</summary>
    public T? In(World world)
    {
        ServiceRegistry services = world.Services;
        if (services.Get<T>() is { } registered)
        {
            return registered;
        }

        if (services.HasQuit(typeof(T)))
        {
            world.Log.Write(LogLevel.Warning, $"Trying to access {typeof(T).Name} after application quit!");
            return null;
        }

        if ((Policy & InstancePolicy.FoundInScenes) != 0 && world.FindObjectOfType<T>() is { } found)
        {
            services.Set(found);
            whenFound?.Invoke(found);
            return found;
        }

        return (Policy & InstancePolicy.CreatedOnFirstUse) != 0 ? Create(world) : null;
    }

    /// <summary>
    /// A component's claim when it wakes: it becomes the instance (kept across loads if the policy says so),
    /// or, when another live one holds the place, its scene object is destroyed.
    /// </summary>
    /// <returns>Whether <paramref name="instance"/> now holds the place.</returns>
    public bool Claim(T instance)
    {
        if (instance is not Component component)
        {
            return false;
        }

        if (component.World is not { } world || (world.Services.Get<T>() is { } other && !ReferenceEquals(other, instance)))
        {
            EngineObject.Destroy(component.SceneObject);
            return false;
        }

        Adopt(world, instance);
        return true;
    }

    /// <summary>Gives up the place if <paramref name="instance"/> holds it (when it is destroyed or the game quits).</summary>
    /// <returns>Whether it held the place.</returns>
    public bool Release(T instance)
    {
        World? world = instance is Component component ? component.World ?? World.Current : World.Current;
        return world is not null && world.Services.Remove(instance);
    }

    private T? Create(World world)
    {
        T? created = create(world);
        if (created is null || created is EngineObject { IsDestroyed: true })
        {
            return world.Services.Get<T>();
        }

        // A component claims the place in its Awake; one that does not is adopted here.
        if (world.Services.Get<T>() is null)
        {
            Adopt(world, created);
        }

        if (world.Services.Get<T>() is { } registered)
        {
            whenCreated?.Invoke(registered);
            return registered;
        }

        return null;
    }

    private void Adopt(World world, T instance)
    {
        world.Services.Set(instance);
        if ((Policy & InstancePolicy.SurvivesLoads) != 0 && instance is Component component)
        {
            world.KeepAcrossLoads(component.SceneObject);
        }
    }
}

using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Services;

/// <summary>Makes the descriptor a manager keeps in a static field to reach its one instance per world.</summary>
public static class SingleInstance
{
    /// <summary>
    /// A component manager. It calls <see cref="SingleInstance{T}.Claim"/> when it wakes and
    /// <see cref="SingleInstance{T}.Release"/> when it is destroyed.
    /// </summary>
    /// <param name="whenFound">Runs on an instance a lookup found in the loaded scenes and registered.</param>
    /// <param name="whenCreated">Runs on an instance a lookup created (after its own <c>Awake</c>).</param>
    public static SingleInstance<T> Component<T>(InstancePolicy policy, Action<T>? whenFound = null, Action<T>? whenCreated = null)
        where T : Component, new() =>
        new(policy, CreateOnSceneObject<T>, whenFound, whenCreated);

    /// <summary>
    /// A plain object (no scene object), built by <paramref name="build"/> on first use: one per world,
    /// so the game has one for the whole run and every test world has its own.
    /// </summary>
    public static SingleInstance<T> Plain<T>(Func<T> build)
        where T : class =>
        new(InstancePolicy.CreatedOnFirstUse, _ => build(), null, null);

    private static T? CreateOnSceneObject<T>(World world)
        where T : Component, new()
    {
        var obj = new SceneObject(typeof(T).Name);
        var component = obj.AddComponent<T>();
        world.Spawn(obj);
        return component;
    }
}

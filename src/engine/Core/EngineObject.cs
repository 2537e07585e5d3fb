using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null from the moment
/// it is destroyed, so game code can keep a reference and ask <c>target == null</c> as the frame goes on.
/// Use <see cref="IsAlive"/> where a plain null check would be ambiguous (<c>is null</c> skips the override).
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>Bumped each time a pooled copy is taken again, so what was asked of an earlier life (a delayed destroy) does not reach the next.</summary>
    internal int life;

    /// <summary>True once the object has been destroyed (it may still be waiting for the end of the frame).</summary>
    public virtual bool IsDestroyed => destroyed;

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.IsDestroyed;
        bool bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing)
        {
            return aMissing && bMissing;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Identity, so collections keep working for destroyed objects; only == treats them as null.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f) => World.Current?.Destroy(target, delay);

    public static void DestroyImmediate(EngineObject? target) => World.Current?.DestroyImmediate(target);

    /// <summary>Keeps a root object alive through scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => World.Current?.KeepAcrossLoads(obj);

    /// <summary>A live copy of <paramref name="original"/> at a world position and rotation; null (logged) when it is missing.</summary>
    public static SceneObject? Instantiate(SceneObject? original, Vector3 position, Quaternion rotation)
    {
        SceneObject? copy = CopyOf(original);
        if (copy is null)
        {
            return null;
        }

        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        World.Current!.Spawn(copy);
        return copy;
    }

    /// <summary>A live copy under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static SceneObject? Instantiate(SceneObject? original, Transform? parent = null)
    {
        SceneObject? copy = CopyOf(original);
        if (copy is null)
        {
            return null;
        }

        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }

        World.Current!.Spawn(copy);
        return copy;
    }

    public static SceneObject? Instantiate(Template? template, Vector3 position, Quaternion rotation) =>
        Instantiate(template?.Root, position, rotation);

    public static SceneObject? Instantiate(Template? template, Transform? parent = null) => Instantiate(template?.Root, parent);

    /// <summary>
    /// A live copy from the current world's pools, for what a fight makes and ends by the hundred: it lives and dies
    /// as a copy made by <see cref="Instantiate(Template?, Vector3, Quaternion)"/> would. Hold it across frames
    /// in a <see cref="LifeRef{T}"/>, since an ended copy comes alive again as someone else's.
    /// </summary>
    public static SceneObject? InstantiatePooled(Template? template, Vector3 position, Quaternion rotation) =>
        World.Current is { } world ? world.Pools.Take(template, position, rotation) : Instantiate(template, position, rotation);

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T? Instantiate<T>(T? original, Vector3 position, Quaternion rotation) where T : Component
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error($"Instantiate: the {typeof(T).Name} to copy is missing");
            return null;
        }

        int index = IndexOf(original);
        SceneObject? copy = Instantiate(original.SceneObject, position, rotation);
        return copy is null ? null : copy.Components[index] as T;
    }

    public static T? Instantiate<T>(T? original, Transform? parent) where T : Component
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error($"Instantiate: the {typeof(T).Name} to copy is missing");
            return null;
        }

        int index = IndexOf(original);
        SceneObject? copy = Instantiate(original.SceneObject, parent);
        return copy is null ? null : copy.Components[index] as T;
    }

    private static int IndexOf(Component component)
    {
        IReadOnlyList<Component> list = component.SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], component))
            {
                return i;
            }
        }

        return 0;
    }

    private static SceneObject? CopyOf(SceneObject? original)
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error("Instantiate: the object to copy is missing");
            return null;
        }

        if (World.Current is null)
        {
            Log.Error($"Instantiate {original.Name}: no world is running");
            return null;
        }

        return ComponentCopier.CloneTree(original);
    }
}

using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Deep-copies object trees the way templates are copied: stored fields (public or <see cref="SerializedAttribute"/>,
/// not <see cref="RuntimeStateAttribute"/>) are carried; references to objects inside the copied tree are
/// remapped into the copy; assets and objects outside stay shared; nested records and lists are copied,
/// each value as its row of <see cref="ValueKinds"/> says.
/// </summary>
public static class ComponentCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> StoredFieldCache = new();

    /// <summary>Copies <paramref name="original"/> and its descendants into a new inert tree.</summary>
    public static SceneObject CloneTree(SceneObject original)
    {
        var map = new ReferenceMap();
        SceneObject copy = CloneStructure(original, map);
        CopyState(original, map);
        copy.SyncActiveWithoutCalls();
        return copy;
    }

    private static SceneObject CloneStructure(SceneObject original, ReferenceMap map)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        foreach (Component component in original.Components)
        {
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            map.Add(component, clone);
            copy.AddComponent(clone);
        }

        foreach (Transform child in original.Transform.ChildList)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            SceneObject childCopy = CloneStructure(child.SceneObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    private static void CopyState(SceneObject original, ReferenceMap map)
    {
        foreach (Component component in original.Components)
        {
            if (component.IsDestroyed || !map.TryGet(component, out object? clone))
            {
                continue;
            }

            var target = (Component)clone!;
            component.CopyStoredStateTo(target, map);
            if (component is Behaviour b && target is Behaviour tb)
            {
                tb.Enabled = b.Enabled;
            }
        }

        foreach (Transform child in original.Transform.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyState(child.SceneObject, map);
            }
        }
    }

    /// <summary>Copies the stored fields of one component or record onto another of the same type.</summary>
    public static void CopyFields(object source, object target, ReferenceMap map)
    {
        foreach (FieldInfo field in StoredFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>The fields a document may set and a copy carries, base types included.</summary>
    public static FieldInfo[] StoredFields(Type type) => StoredFieldCache.GetOrAdd(type, FindStoredFields);

    private static FieldInfo[] FindStoredFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A [Serialized] field that code never assigns reads as readonly to the style rules; it is still stored.
                bool serialized = f.IsDefined(typeof(SerializedAttribute));
                bool stored = (f.IsPublic || serialized)
                    && !f.IsDefined(typeof(RuntimeStateAttribute))
                    && !f.IsDefined(typeof(NonSerializedAttribute))
                    && (!f.IsInitOnly || serialized)
                    && !typeof(Delegate).IsAssignableFrom(f.FieldType);
                if (stored)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }

    private static object? CopyValue(object? value, ReferenceMap map)
    {
        if (value is null)
        {
            return null;
        }

        // Objects of the copied tree, and records or lists met before, map to their copies.
        return map.TryGet(value, out object? copied) ? copied : ValueKinds.For(value.GetType()).Copy(value, map);
    }

    internal static object CopyList(object value, ReferenceMap map)
    {
        if (value is Array array)
        {
            var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            map.Add(value, copy);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (value.GetType().GetConstructor(Type.EmptyTypes) is null)
        {
            return CopyRecord(value, map);
        }

        var list = (IList)Activator.CreateInstance(value.GetType())!;
        map.Add(value, list);
        foreach (object? item in (IList)value)
        {
            list.Add(CopyValue(item, map));
        }

        return list;
    }

    internal static object CopyDictionary(object value, ReferenceMap map)
    {
        if (value.GetType().GetConstructor(Type.EmptyTypes) is null)
        {
            return CopyRecord(value, map);
        }

        var dictionary = (IDictionary)Activator.CreateInstance(value.GetType())!;
        map.Add(value, dictionary);
        foreach (DictionaryEntry entry in (IDictionary)value)
        {
            dictionary[entry.Key] = CopyValue(entry.Value, map);
        }

        return dictionary;
    }

    /// <summary>A record gets a fresh instance with its stored fields copied; structs, delegates and types without a constructor to call are shared.</summary>
    internal static object CopyRecord(object value, ReferenceMap map)
    {
        Type type = value.GetType();
        if (type.IsValueType || value is Delegate
            || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            return value;
        }

        object record = Activator.CreateInstance(type, nonPublic: true)!;
        map.Add(value, record);
        CopyFields(value, record, map);
        return record;
    }
}

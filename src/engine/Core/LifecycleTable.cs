/*
 * Reflects over a behaviour type on its first lookup and caches the overridden lifecycle methods
 * as one flag set, so later lookups skip reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quellmarch.Engine.Core;

/// <summary>Finds, once per type, which lifecycle methods a behaviour overrides.</summary>
internal static class LifecycleTable
{
    private static readonly ConcurrentDictionary<Type, LifecycleHooks> Cache = new();

    public static LifecycleHooks For(Type type) => Cache.GetOrAdd(type, Scan);

    private static LifecycleHooks Scan(Type type)
    {
        var hooks = LifecycleHooks.None;
        foreach (LifecycleHooks hook in Enum.GetValues<LifecycleHooks>())
        {
            if (hook == LifecycleHooks.None)
            {
                continue;
            }

            // The flag's name is the method name searched for, so each member must be spelled
            // exactly like its Behaviour method.
            string name = hook.ToString();
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // An override's base definition is still on Behaviour; a same-named overload or a
                // method hidden with new has its own and is not counted.
                if (method.Name == name && method.DeclaringType != typeof(Behaviour)
                    && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    hooks |= hook;
                }
            }
        }

        return hooks;
    }
}

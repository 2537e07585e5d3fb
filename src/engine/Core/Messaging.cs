using System.Collections.Concurrent;
using System.Reflection;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Calls an operation by name on every component of an object; the one place the engine and the game look
/// methods up by name, with one cache for both ways of calling.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Argument), MethodInfo?> Messages = new();
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Operations = new(new OperationKeyComparer());

    /// <summary>
    /// Sends a message to the enabled components: a one-parameter method of that name that accepts the
    /// argument, otherwise a no-argument one, public or not. What a receiver throws is logged.
    /// </summary>
    /// <returns>How many components received the message.</returns>
    public static int SendMessage(SceneObject target, string methodName, object? argument = null, bool requireReceiver = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int received = 0;
        foreach (Component component in target.Components.ToArray())
        {
            if (component.IsDestroyed || (component is Behaviour { Enabled: false }))
            {
                continue;
            }

            MethodInfo? method = Messages.GetOrAdd((component.GetType(), methodName, argument?.GetType()), static key => FindMessage(key.Type, key.Name, key.Argument));
            if (method is null)
            {
                continue;
            }

            received++;
            try
            {
                method.Invoke(component, method.GetParameters().Length == 1 ? [argument] : null);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"{component} threw in {methodName}: {e.InnerException}");
            }
        }

        if (received == 0 && requireReceiver)
        {
            Log.Error($"SendMessage {methodName} has no receiver on {target.Name}");
        }

        return received;
    }

    /// <summary>
    /// Calls the public no-argument operation <paramref name="operation"/> of every live component of the object
    /// that has one, disabled ones included; what it throws reaches the caller like any direct call's exception.
    /// </summary>
    public static void CallOnEachComponent(SceneObject target, string operation)
    {
        ArgumentNullException.ThrowIfNull(target);

        // Every hit on an enemy comes through here: the component list is lent, not copied.
        using var components = new Snapshot<Component>(target.ComponentList);
        foreach (Component component in components.Items)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            MethodInfo? method = Operations.GetOrAdd((component.GetType(), operation), static key =>
                key.Type.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));
            method?.Invoke(component, null);
        }
    }

    /// <summary>
    /// Every hit on an enemy looks up each of its components: a key is hashed by its type and the name's
    /// length, not the name's characters, and the name is compared by content only when it is another copy.
    /// </summary>
    private sealed class OperationKeyComparer : IEqualityComparer<(Type Type, string Name)>
    {
        public bool Equals((Type Type, string Name) x, (Type Type, string Name) y) =>
            x.Type == y.Type && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode((Type Type, string Name) key) => HashCode.Combine(key.Type, key.Name.Length);
    }

    private static MethodInfo? FindMessage(Type type, string name, Type? argumentType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? noArgs = null;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            if (m.Name != name)
            {
                continue;
            }

            ParameterInfo[] parameters = m.GetParameters();
            if (parameters.Length == 1 && argumentType is not null && parameters[0].ParameterType.IsAssignableFrom(argumentType))
            {
                return m;
            }

            if (parameters.Length == 0)
            {
                noArgs = m;
            }
        }

        return noArgs;
    }
}

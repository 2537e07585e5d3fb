/*
 * Delivers a named call to an object's components through reflection, skipping destroyed ones and
 * disabled behaviours. SendMessage asks Find for the method that suits the component's type and
 * the argument's runtime type, and caches the answer, including a failed search. Exceptions thrown
 * by a receiver are logged, and the remaining components still get the message.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Routines;

/// <summary>
/// Calls a method by name on every component of an object: with one argument when a one-parameter method
/// of that name accepts it, otherwise a no-argument method of that name.
/// </summary>
public static class Messaging
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>Returns how many components received the message.</summary>
    public static int SendMessage(SceneObject target, string methodName, object? argument = null, bool requireReceiver = false)
    {
        int received = 0;
        // Works on a copy, so a receiver may add or remove components during the loop.
        foreach (Component component in target.Components.ToArray())
        {
            if (component.IsDestroyed || (component is Behaviour { Enabled: false }))
            {
                continue;
            }

            MethodInfo? method = Cache.GetOrAdd((component.GetType(), methodName, argument?.GetType()), static key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null)
            {
                continue;
            }

            // Counted before the call, so a receiver that throws still counts as having received
            // the message.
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

    private static MethodInfo? Find(Type type, string name, Type? argumentType)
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
            // A fitting one-parameter method wins at once, while a no-argument one is only
            // remembered, so their order does not matter. An int fits an object parameter but not
            // a long one, and a null argument has no type, so it only reaches no-argument methods.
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

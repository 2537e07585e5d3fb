/*
 * Resolves a method by name on a target object through reflection and calls it, logging a failed
 * binding or a throwing method so the list's remaining calls still run. ActionListBase.RunCalls
 * enters through Invoke, which binds with TryBind when nothing is bound yet and then reuses the
 * cached method. The value handed over is the fixed Argument when HasArgument is set, otherwise
 * the list's own value if the bound method takes one.
 */
using System.Reflection;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Content;

/// <summary>
/// One configured call of an action list: a public method of <see cref="Target"/> (an object or component
/// of the same document, a data asset, or a component on a template's root, called in place) with at most
/// one fixed argument.
/// </summary>
public sealed class ActionCall
{
    public EngineObject? Target;

    public string Method = "";

    /// <summary>The fixed argument (int, float, string, bool, enum or asset) when <see cref="HasArgument"/>.</summary>
    public object? Argument;

    public bool HasArgument;

    /// <summary>
    /// Kept after a successful bind, so later edits to Target or Method take effect only when
    /// TryBind runs again.
    /// </summary>
    private MethodInfo? bound;
    private bool passesArgument;
    /// <summary>
    /// One slot refilled on each Invoke, or null when the bound method has no parameters.
    /// </summary>
    private object?[]? arguments;

    public ActionCall()
    {
    }

    public ActionCall(EngineObject target, string method)
    {
        Target = target;
        Method = method;
    }

    public ActionCall(EngineObject target, string method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = true;
    }

    public override string ToString() => $"{Target}.{Method}";

    /// <summary>Finds the method; <paramref name="passed"/> is the argument type an <c>ActionList&lt;T&gt;</c> hands on.</summary>
    internal bool TryBind(Type? passed, out string error)
    {
        error = "";
        // Cleared first so that a failed rebind leaves the call unbound and the next Invoke tries
        // again.
        bound = null;
        if (Target is null)
        {
            error = "the call has no target";
            return false;
        }

        Type type = Target.GetType();
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != Method || m.IsGenericMethodDefinition)
            {
                continue;
            }

            ParameterInfo[] ps = m.GetParameters();
            if (HasArgument)
            {
                if (ps.Length == 1 && Accepts(ps[0].ParameterType, Argument))
                {
                    return Bind(m, passes: false);
                }
            }
            else if (ps.Length == 0)
            {
                return Bind(m, passes: false);
            }
            else if (ps.Length == 1 && passed is not null && ps[0].ParameterType.IsAssignableFrom(passed))
            {
                // Only a fallback, so the search goes on: with Set() and Set(int) on an int list,
                // Set() is bound and the value is dropped.
                bound = m;
                passesArgument = true;
            }
        }

        if (bound is not null)
        {
            arguments = new object?[1];
            return true;
        }

        error = HasArgument
            ? $"{type.Name} has no public method {Method} taking {(Argument is null ? "null" : Argument.GetType().Name)}"
            : $"{type.Name} has no public method {Method} without parameters{(passed is null ? "" : $" or taking {passed.Name}")}";
        return false;
    }

    internal void Invoke(object? passed, Type? passedType)
    {
        if (!EngineObject.IsAlive(Target))
        {
            Log.Warning($"Action call {Method} skipped: its target is missing");
            return;
        }

        if (bound is null && !TryBind(passedType, out string error))
        {
            Log.Error($"Action call {this} failed: {error}");
            return;
        }

        try
        {
            if (arguments is not null)
            {
                arguments[0] = HasArgument ? Argument : passed;
            }

            bound!.Invoke(Target, passesArgument || HasArgument ? arguments : null);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps whatever the method threw, so the inner exception is the one worth
            // logging.
            Log.Error($"Action call {this} threw: {e.InnerException ?? e}");
        }
        catch (ArgumentException e)
        {
            Log.Error($"Action call {this} failed: {e.Message}");
        }
    }

    private bool Bind(MethodInfo m, bool passes)
    {
        bound = m;
        passesArgument = passes;
        arguments = m.GetParameters().Length == 1 ? new object?[1] : null;
        return true;
    }

    /// <summary>
    /// Matches the runtime type without numeric widening: a boxed int 3 fits an int or object
    /// parameter but not float. Null fits reference types only.
    /// </summary>
    private static bool Accepts(Type parameter, object? value) =>
        value is null ? !parameter.IsValueType : parameter.IsInstanceOfType(value);
}

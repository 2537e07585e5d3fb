using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Core;

/// <summary>
/// Puts the fields of a pooled copy's component back as a new copy of the template would have them, without
/// allocating: stored fields take the template's values (values, text, assets, nothing), and the game's own
/// other fields go back to what its constructor gives (collections it starts empty are emptied) unless marked
/// <see cref="KeptInPoolAttribute"/>. Kept as the copy had them: references into the copy's own tree and its
/// own stored lists and records. The engine's components reset their own state (<see cref="Component.ResetForReuse"/>).
/// </summary>
internal static class FreshState
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Resets = new();
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private static readonly MethodInfo CarriesMethod = typeof(FreshState).GetMethod(nameof(Carries), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Resets <paramref name="copy"/> from <paramref name="original"/>, a component of the same type on the template.</summary>
    public static void Reset(Component copy, Component original)
    {
        if (copy is Transform || copy.GetType() != original.GetType())
        {
            return;
        }

        Resets.GetOrAdd(copy.GetType(), Build)(copy, original);
        copy.ResetForReuse();
    }

    private static Action<Component, Component> Build(Type type)
    {
        ParameterExpression copyParameter = Expression.Parameter(typeof(Component), "copy");
        ParameterExpression originalParameter = Expression.Parameter(typeof(Component), "original");
        ParameterExpression copy = Expression.Variable(type, "to");
        ParameterExpression original = Expression.Variable(type, "from");
        var body = new List<Expression>
        {
            Expression.Assign(copy, Expression.Convert(copyParameter, type)),
            Expression.Assign(original, Expression.Convert(originalParameter, type)),
        };

        var stored = new HashSet<FieldInfo>(ComponentCopier.StoredFields(type));
        foreach (FieldInfo field in stored)
        {
            if (field.IsInitOnly)
            {
                continue;
            }

            Expression target = Expression.Field(copy, field);
            Expression source = Expression.Field(original, field);
            body.Add(field.FieldType.IsValueType
                ? Expression.Assign(target, source)
                : Expression.IfThen(Expression.Call(CarriesMethod, Expression.Convert(source, typeof(object)), originalParameter), Expression.Assign(target, source)));
        }

        object? blank = GameDeclared(type) ? Activator.CreateInstance(type, nonPublic: true) : null;
        for (Type? t = type; blank is not null && t is not null && t.Assembly != Engine; t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!stored.Contains(field) && !field.IsDefined(typeof(KeptInPoolAttribute)) && AsConstructed(copy, field, field.GetValue(blank)) is { } reset)
                {
                    body.Add(reset);
                }
            }
        }

        return Expression.Lambda<Action<Component, Component>>(Expression.Block([copy, original], body), copyParameter, originalParameter).Compile();
    }

    /// <summary>Gives a field back the value a constructor gives it; a collection it starts empty is emptied, not swapped.</summary>
    private static Expression? AsConstructed(ParameterExpression copy, FieldInfo field, object? constructed)
    {
        Expression target = Expression.Field(copy, field);
        if (IsEmptyCollection(constructed) && field.FieldType.GetMethod("Clear", Type.EmptyTypes) is { } clear && !field.FieldType.IsArray)
        {
            return Expression.IfThen(Expression.NotEqual(target, Expression.Constant(null, field.FieldType)), Expression.Call(target, clear));
        }

        if (field.IsInitOnly || (constructed is not null && !field.FieldType.IsValueType))
        {
            return null;
        }

        return Expression.Assign(target, Expression.Constant(constructed, field.FieldType));
    }

    /// <summary>Empty as constructed: a list or dictionary, and a set too (which has no non-generic count).</summary>
    private static bool IsEmptyCollection(object? constructed) => constructed switch
    {
        ICollection collection => collection.Count == 0,
        IEnumerable => constructed.GetType().GetProperty("Count")?.GetValue(constructed) is 0,
        _ => false,
    };

    private static bool GameDeclared(Type type) => type.Assembly != Engine && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    /// <summary>Whether a new copy would hold the template's own reference: nothing, text, an asset or an object outside the template.</summary>
    private static bool Carries(object? value, Component original) => value switch
    {
        null or string or Asset => true,
        Component component => !InTree(component.SceneObject, original),
        SceneObject obj => !InTree(obj, original),
        _ => false,
    };

    private static bool InTree(SceneObject obj, Component original)
    {
        SceneObject root = original.SceneObject;
        while (root.Transform.Parent is { } parent)
        {
            root = parent.SceneObject;
        }

        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, root))
            {
                return true;
            }
        }

        return false;
    }
}

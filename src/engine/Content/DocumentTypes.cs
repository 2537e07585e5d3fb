using System.Reflection;

namespace Quellmarch.Engine.Content;

/// <summary>
/// The types documents may name, found by simple name ("Enemy") or, for a nested type, by
/// "Outer.Inner", among the registered assemblies. The engine's own assembly is always registered.
/// </summary>
public sealed class DocumentTypes
{
    private readonly List<Assembly> assemblies = [];
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    internal DocumentTypes()
    {
        Register(typeof(DocumentTypes).Assembly);
    }

    public void Register(Assembly assembly)
    {
        if (assemblies.Contains(assembly))
        {
            return;
        }

        assemblies.Add(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }

        foreach (Type type in types)
        {
            if (type.IsGenericTypeDefinition || type.Name.Contains('<', StringComparison.Ordinal))
            {
                continue;
            }

            string name = DocumentName(type);
            if (!byName.TryGetValue(name, out List<Type>? list))
            {
                list = [];
                byName[name] = list;
            }

            list.Add(type);
        }
    }

    /// <summary>How a document names a type: "Name", or "Outer.Inner" for a nested one.</summary>
    public static string DocumentName(Type type) =>
        type.DeclaringType is { } outer ? DocumentName(outer) + "." + type.Name : type.Name;

    /// <summary>The one registered type of that name deriving from <paramref name="baseType"/>; null with the reason otherwise.</summary>
    internal Type? Find(string name, Type baseType, out string error)
    {
        error = "";
        Type? found = null;
        if (byName.TryGetValue(name, out List<Type>? list))
        {
            foreach (Type type in list)
            {
                if (!baseType.IsAssignableFrom(type) || type.IsAbstract)
                {
                    continue;
                }

                if (found is not null)
                {
                    error = $"the type name \"{name}\" is ambiguous: {found.FullName} and {type.FullName}";
                    return null;
                }

                found = type;
            }
        }

        if (found is null)
        {
            error = $"unknown {KindName(baseType)} type \"{name}\"";
        }

        return found;
    }

    private static string KindName(Type baseType) => baseType == typeof(Core.Component) ? "component" : baseType.Name;
}

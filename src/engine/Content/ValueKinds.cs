using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Content;

/// <summary>
/// The one table of the value types a stored field may hold. The document loader reads a field by its
/// declared type and the copier carries a value by its own type, both through the first row that covers
/// the type, so a new value type is one row here.
/// </summary>
internal static class ValueKinds
{
    private static readonly ValueKind[] Table =
    [
        new(t => Nullable.GetUnderlyingType(t) is not null, ReadNullable),
        // Text is always there, as the editor keeps it: a null name or key would only fail later.
        new(t => t == typeof(string), (v, _, p, _) => DocumentReader.Text(v, p)),
        new(t => t == typeof(bool), (v, _, p, _) => FieldBinder.ReadFlag(v, p)),
        new(t => t.IsEnum, (v, t, p, _) => FieldBinder.ReadEnum(v, t, p)),
        new(t => t.IsPrimitive || t == typeof(decimal), (v, t, p, _) => FieldBinder.ReadPrimitive(v, t, p)),
        new(t => t == typeof(Vector2), (v, _, p, _) => FieldBinder.ReadVector2(v, p)),
        new(t => t == typeof(Vector3), (v, _, p, _) => FieldBinder.ReadVector3(v, p, 0f)),
        new(t => t == typeof(Vector4), (v, _, p, _) => FieldBinder.ReadVector4(v, p)),
        new(t => t == typeof(Color), (v, _, p, _) => FieldBinder.ReadColor(v, p)),
        new(t => t == typeof(Rect), (v, _, p, _) => FieldBinder.ReadRect(v, p)),
        new(t => t == typeof(LayerMask), (v, _, p, _) => FieldBinder.ReadLayerMask(v, p)),
        new(typeof(ActionListBase).IsAssignableFrom, (v, t, p, b) => b.ReadActionList(v, t, p), ComponentCopier.CopyRecord),
        new(typeof(Asset).IsAssignableFrom, NullMeansNone((v, t, p, b) => b.ReadAsset(v, t, p))),
        new(IsList, NullMeansNone((v, t, p, b) => b.ReadList(v, t, p)), ComponentCopier.CopyList),
        new(t => typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface, NullMeansNone((v, t, p, b) => b.ReadRef(v, t, p))),
        new(typeof(IDictionary).IsAssignableFrom, NullMeansNone(Unsupported), ComponentCopier.CopyDictionary),
        new(_ => true, ReadRecord, ComponentCopier.CopyRecord),
    ];

    private static readonly ConcurrentDictionary<Type, ValueKind> ByType = new();

    /// <summary>The row for values of <paramref name="type"/>; every type has one (the last row takes records).</summary>
    public static ValueKind For(Type type) => ByType.GetOrAdd(type, t => Array.Find(Table, kind => kind.Covers(t))!);

    private static ValueKind.Reader NullMeansNone(ValueKind.Reader read) =>
        (value, type, path, binder) => value.ValueKind == JsonValueKind.Null ? null : read(value, type, path, binder);

    private static object? ReadNullable(JsonElement value, Type type, string path, FieldBinder binder) =>
        value.ValueKind == JsonValueKind.Null ? null : binder.Convert(value, Nullable.GetUnderlyingType(type)!, path);

    // A record is always there, as the editor keeps it: null would only leave its owner to fail later.
    private static object? ReadRecord(JsonElement value, Type type, string path, FieldBinder binder) => binder.ReadRecord(value, type, path);

    private static object Unsupported(JsonElement value, Type type, string path, FieldBinder binder) =>
        throw new DocumentException(path, $"fields of type {type.Name} cannot be set from documents");

    private static bool IsList(Type type)
    {
        if (type.IsArray || typeof(IList).IsAssignableFrom(type))
        {
            return true;
        }

        if (!type.IsGenericType)
        {
            return false;
        }

        Type definition = type.GetGenericTypeDefinition();
        return definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>);
    }
}

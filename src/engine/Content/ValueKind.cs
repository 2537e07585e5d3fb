using System.Text.Json;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Content;

/// <summary>One row of <see cref="ValueKinds"/>: the field types it covers, how a document writes them, how a copy carries them.</summary>
internal sealed class ValueKind(Func<Type, bool> covers, ValueKind.Reader read, ValueKind.Copier? copy = null)
{
    /// <summary>Reads a document value for a field of <paramref name="type"/>; errors are <see cref="DocumentException"/>s at <paramref name="path"/>.</summary>
    public delegate object? Reader(JsonElement value, Type type, string path, FieldBinder binder);

    /// <summary>The copy's value of one that is not yet in <paramref name="map"/>.</summary>
    public delegate object Copier(object value, ReferenceMap map);

    public Func<Type, bool> Covers { get; } = covers;

    public Reader Read { get; } = read;

    /// <summary>Without a copier the copy shares the value: plain values, texts, assets and objects outside the copied tree.</summary>
    public Copier Copy { get; } = copy ?? Shared;

    private static object Shared(object value, ReferenceMap map) => value;
}

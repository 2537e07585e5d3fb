namespace Quellmarch.Engine.Core;

/// <summary>Originals to copies while a tree is copied, so references inside the tree point into the copy.</summary>
public sealed class ReferenceMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public void Add(object original, object copy) => map[original] = copy;

    public bool TryGet(object original, out object? copy) => map.TryGetValue(original, out copy);
}

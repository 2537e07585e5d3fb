namespace Quellmarch.Engine.Rendering;

/// <summary>A renderer with its sort key for one frame; comparable so sorting needs no comparer delegate.</summary>
internal struct DrawEntry : IComparable<DrawEntry>
{
    public long Key;
    public long Registration;
    public Renderer Renderer;

    public readonly int CompareTo(DrawEntry other)
    {
        int byKey = Key.CompareTo(other.Key);
        return byKey != 0 ? byKey : Registration.CompareTo(other.Registration);
    }

    public static long MakeKey(int layer, int order) => ((long)layer << 32) | (uint)(order ^ int.MinValue);
}

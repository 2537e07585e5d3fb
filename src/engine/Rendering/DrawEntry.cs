namespace Quellmarch.Engine.Rendering;

/// <summary>A renderer in the drawing order with the sort key it had when last seen; comparable so sorting needs no comparer delegate.</summary>
internal struct DrawEntry : IComparable<DrawEntry>
{
    public long Key;
    public long Registration;
    public Renderer Renderer;

    /// <summary>False once the renderer was removed, including when it was enabled again since (it then has a newer entry).</summary>
    public readonly bool IsLive => Renderer.registered && Renderer.registration == Registration;

    public readonly int CompareTo(DrawEntry other)
    {
        int byKey = Key.CompareTo(other.Key);
        return byKey != 0 ? byKey : Registration.CompareTo(other.Registration);
    }

    /// <summary>Whether the entry is live; if so takes the renderer's current key, noting when it changed.</summary>
    public bool Refresh(ref bool keyChanged)
    {
        if (!IsLive)
        {
            return false;
        }

        long key = Renderer.SortKey;
        if (key != Key)
        {
            Key = key;
            keyChanged = true;
        }

        return true;
    }

    public static long MakeKey(int layer, int order) => ((long)layer << 32) | (uint)(order ^ int.MinValue);
}

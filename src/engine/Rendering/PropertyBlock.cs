using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// Named shader parameters (floats and colours) kept per renderer or per material. Few names are ever set,
/// so a linear search over small arrays beats a dictionary and allocates nothing once the names exist.
/// </summary>
public sealed class PropertyBlock
{
    private string[] floatNames = new string[4];
    private float[] floatValues = new float[4];
    private int floatCount;
    private string[] colorNames = new string[2];
    private Color[] colorValues = new Color[2];
    private int colorCount;

    public bool IsEmpty => floatCount == 0 && colorCount == 0;

    /// <summary>Changes whenever a value is set or the block is cleared, so readers can keep what they derived from it.</summary>
    internal int Version { get; private set; }

    public void SetFloat(string name, float value)
    {
        Set(ref floatNames, ref floatValues, ref floatCount, name, value);
        Version++;
    }

    public void SetColor(string name, Color value)
    {
        Set(ref colorNames, ref colorValues, ref colorCount, name, value);
        Version++;
    }

    /// <summary>Overwrites the named entry of one table, or appends it, growing the table when full.</summary>
    private static void Set<T>(ref string[] names, ref T[] values, ref int count, string name, T value)
    {
        int i = IndexOf(names, count, name);
        if (i < 0)
        {
            if (count == names.Length)
            {
                Array.Resize(ref names, count * 2);
                Array.Resize(ref values, count * 2);
            }

            i = count++;
            names[i] = name;
        }

        values[i] = value;
    }

    /// <summary>The float of that name, or 0 when it was never set.</summary>
    public float GetFloat(string name) => TryGetFloat(name, out float value) ? value : 0f;

    /// <summary>The colour of that name, or clear when it was never set.</summary>
    public Color GetColor(string name) => TryGetColor(name, out Color value) ? value : Color.Clear;

    public bool HasFloat(string name) => IndexOf(floatNames, floatCount, name) >= 0;

    public bool HasColor(string name) => IndexOf(colorNames, colorCount, name) >= 0;

    public bool TryGetFloat(string name, out float value)
    {
        int i = IndexOf(floatNames, floatCount, name);
        value = i < 0 ? 0f : floatValues[i];
        return i >= 0;
    }

    public bool TryGetColor(string name, out Color value)
    {
        int i = IndexOf(colorNames, colorCount, name);
        value = i < 0 ? Color.Clear : colorValues[i];
        return i >= 0;
    }

    public void Clear()
    {
        Array.Clear(floatNames, 0, floatCount);
        Array.Clear(colorNames, 0, colorCount);
        floatCount = 0;
        colorCount = 0;
        Version++;
    }

    /// <summary>Makes <paramref name="target"/> hold exactly this block's values.</summary>
    public void CopyTo(PropertyBlock target)
    {
        if (ReferenceEquals(target, this))
        {
            return;
        }

        target.Clear();
        for (int i = 0; i < floatCount; i++)
        {
            target.SetFloat(floatNames[i], floatValues[i]);
        }

        for (int i = 0; i < colorCount; i++)
        {
            target.SetColor(colorNames[i], colorValues[i]);
        }
    }

    private static int IndexOf(string[] names, int count, string name)
    {
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}

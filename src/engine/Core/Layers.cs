namespace Quellmarch.Engine.Core;

/// <summary>Layer names and indices, and masks built from names. "player", "enemy" and "wall" exist from the start.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Wall = 10;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
        Names[Player] = "player";
        Names[Enemy] = "enemy";
        Names[Wall] = "wall";
    }

    /// <summary>The index of a layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A mask with a bit for each named layer; unknown names add nothing.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return new LayerMask(mask);
    }
}

namespace Quellmarch.Engine.Rendering;

/// <summary>The named sorting layers, back to front. A renderer on a later layer is drawn over one on an earlier layer.</summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly string[] Names = [Default, "Background", "Items", "Characters", "Effects", "Foreground"];

    public static IReadOnlyList<string> All => Names;

    /// <summary>Position of the layer in drawing order, or -1 when there is no layer of that name.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool Exists(string? name) => IndexOf(name) >= 0;
}

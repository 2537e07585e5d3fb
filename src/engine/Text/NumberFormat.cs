using System.Globalization;

namespace Quellmarch.Engine.Text;

/// <summary>
/// The general number format of every text the game shows: at most 7 significant digits, invariant
/// culture (87.5 → "87.5", 1/3 → "0.3333333").
/// </summary>
public static class NumberFormat
{
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string General(double value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A composite format ("{0}/{1}") with numbers in the general format.</summary>
    public static string Compose(string format, params object?[] args)
    {
        var shown = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            shown[i] = args[i] switch
            {
                float f => General(f),
                double d => General(d),
                _ => args[i],
            };
        }

        return string.Format(CultureInfo.InvariantCulture, format, shown);
    }
}

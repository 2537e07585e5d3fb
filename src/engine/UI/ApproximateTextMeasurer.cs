namespace Quellmarch.Engine.UI;

/// <summary>
/// Widths without a font, for headless runs: Chinese, Japanese and Korean characters take a full em, every
/// other character 0.55 em (0.6 in bold), a line 1.25 em.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        float ems = 0f;
        foreach (char c in text)
        {
            ems += IsWide(c) ? 1f : bold ? 0.6f : 0.55f;
        }

        return ems * pixelSize;
    }

    public float LineHeight(float pixelSize) => pixelSize * 1.25f;

    /// <summary>Characters drawn a full em wide, where a line may also break.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u2E80' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7AF') or (>= '\uF900' and <= '\uFAFF') or (>= '\uFF00' and <= '\uFFEF');
}

using System.Text;

namespace Quellmarch.Engine.UI;

/// <summary>
/// The usual rules of Chinese (and Japanese) typesetting: a line never starts with closing punctuation
/// (，。、！？ and closing brackets or quotes) and never ends with opening punctuation (opening brackets or quotes).
/// </summary>
public static class LineBreakRules
{
    private const string NoLineStart = "，。、；：？！）》〉」』】〕〗’”…—·～％,.;:?!)]}%";
    private const string NoLineEnd = "（《〈「『【〔〖‘“([{";

    /// <summary>Whether a line may begin at <paramref name="index"/> of <paramref name="text"/>.</summary>
    public static bool CanBreakBefore(StringBuilder text, int index) =>
        index > 0 && index < text.Length && CanBreakBetween(text[index - 1], text[index]);

    public static bool CanBreakBetween(char before, char after) =>
        !NoLineStart.Contains(after, StringComparison.Ordinal) && !NoLineEnd.Contains(before, StringComparison.Ordinal);
}

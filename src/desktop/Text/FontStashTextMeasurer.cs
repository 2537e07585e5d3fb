using FontStashSharp;
using Quellmarch.Engine.UI;

namespace Quellmarch.Desktop.Text;

/// <summary>Measures label text with the real fonts, so wrapping and alignment match what the drawer puts on screen.</summary>
public sealed class FontStashTextMeasurer(FontStashFonts fonts) : ITextMeasurer
{
    private readonly ApproximateTextMeasurer fallback = new();
    private readonly Dictionary<(float Size, bool Bold, char Char), float> charWidths = [];

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold)
    {
        SpriteFontBase? font = fonts.Get(pixelSize, bold);
        if (font is null)
        {
            return fallback.MeasureWidth(text, pixelSize, bold);
        }

        // Labels measure one character at a time while wrapping; those are cached.
        if (text.Length == 1)
        {
            var key = (pixelSize, bold, text[0]);
            if (!charWidths.TryGetValue(key, out float width))
            {
                width = font.MeasureString(text.ToString()).X;
                charWidths[key] = width;
            }

            return width;
        }

        return font.MeasureString(text.ToString()).X;
    }

    public float LineHeight(float pixelSize) => fonts.Get(pixelSize, false)?.LineHeight ?? fallback.LineHeight(pixelSize);
}

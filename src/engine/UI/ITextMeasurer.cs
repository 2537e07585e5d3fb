namespace Quellmarch.Engine.UI;

/// <summary>Measures text the way the drawer will draw it, so labels wrap and align before anything is drawn.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width in pixels of <paramref name="text"/> on one line at <paramref name="pixelSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float pixelSize, bool bold);

    /// <summary>Distance in pixels from one line's top to the next one's.</summary>
    float LineHeight(float pixelSize);
}

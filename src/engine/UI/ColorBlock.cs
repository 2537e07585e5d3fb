/*
 * Groups one tint per selectable state in mutable fields, so each block can be restyled
 * separately.
 */
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>The tints of a selectable's states.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(1f, 0.92f, 0.55f);
    /// <summary>
    /// Shares the pressed grey but has 0.5 alpha.
    /// </summary>
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

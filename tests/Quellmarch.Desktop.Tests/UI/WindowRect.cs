/*
 * Computes a rectangle's far edges and centre from its stored corner and size on every read.
 */
using System.Globalization;

namespace Quellmarch.Desktop.Tests.UI;

/// <summary>A rectangle in window pixels, origin top-left, y down.</summary>
public readonly record struct WindowRect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Exclusive edge: X 10 and Width 5 give 15, while the last covered column is 14.
    /// </summary>
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public float CentreX => X + (Width / 2f);

    public float CentreY => Y + (Height / 2f);

    /// <summary>
    /// Invariant culture keeps the decimal point the same under any system locale.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:0.#}, {Y:0.#}) {Width:0.#}×{Height:0.#}");
}

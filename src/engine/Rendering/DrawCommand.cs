using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels (origin top-left, y down), already in back-to-front order.
/// A quad maps the unit square (0,0)–(1,1), top-left first, through <see cref="Transform"/> onto the screen
/// and fills it with <see cref="Source"/> of <see cref="Texture"/>, multiplied by <see cref="Color"/> and then
/// pulled toward <see cref="Overlay"/> by <see cref="OverlayAmount"/> (the hit flash); <see cref="FlipX"/> and
/// <see cref="FlipY"/> mirror the texture inside the quad. A text run starts at
/// <see cref="Transform"/>'s translation (top-left of the run) with the given size and style.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Rect Source;
    public Matrix3x2 Transform;
    public Color Color;
    public Color Overlay;
    public float OverlayAmount;
    public bool FlipX;
    public bool FlipY;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>Who asked for this draw (a renderer or widget), for tests and debugging.</summary>
    public object? Source2;

    public readonly Vector2 ScreenPosition => Transform.Translation;
}

using System.Numerics;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Content;

/// <summary>
/// A region of a texture drawn in the world or the UI. <see cref="Region"/> is in texture pixels from the
/// top-left; <see cref="Pivot"/> is normalised with (0, 0) at the bottom-left; <see cref="Border"/> holds
/// the 9-slice insets left, bottom, right, top in pixels.
/// </summary>
public sealed class Sprite : Asset
{
    public required Texture Texture { get; init; }

    public required Rect Region { get; init; }

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 64f;

    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public bool IsSliced => Border != Vector4.Zero;
}

using SkiaSharp;

namespace Quellmarch.AssetGen.Core;

/// <summary>One sprite sheet to draw: where it goes, its frame size and count, and how to draw one frame.</summary>
internal sealed record SpriteJob(string Path, int FrameWidth, int FrameHeight, int Frames, Action<SKCanvas, int> Draw)
{
    public int PixelsPerUnit { get; init; } = 64;

    public float PivotX { get; init; } = 0.5f;

    public float PivotY { get; init; } = 0.5f;

    /// <summary>Left, bottom, right, top in pixels; null when the sprite is not sliced.</summary>
    public int[]? Border { get; init; }

    public static SpriteJob Single(string path, int width, int height, Action<SKCanvas> draw) =>
        new(path, width, height, 1, (c, _) => draw(c));
}

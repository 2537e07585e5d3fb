using System.Numerics;

namespace Quellmarch.Engine.Rendering;

/// <summary>One camera's mapping from world units (y up) to screen pixels (origin top-left, y down) for one frame.</summary>
public readonly struct CameraView
{
    public CameraView(Vector2 center, float orthographicSize, float screenWidth, float screenHeight)
    {
        PixelsPerUnit = orthographicSize > 0f ? screenHeight / (2f * orthographicSize) : 0f;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        WorldToScreen = new Matrix3x2(
            PixelsPerUnit, 0f,
            0f, -PixelsPerUnit,
            (screenWidth / 2f) - (center.X * PixelsPerUnit),
            (screenHeight / 2f) + (center.Y * PixelsPerUnit));
    }

    public float PixelsPerUnit { get; }

    public float ScreenWidth { get; }

    public float ScreenHeight { get; }

    public Matrix3x2 WorldToScreen { get; }

    /// <summary>True when a quad (unit square through <paramref name="quad"/>) touches the screen.</summary>
    public bool IsOnScreen(in Matrix3x2 quad)
    {
        Vector2 o = quad.Translation;
        Vector2 a = new(quad.M11, quad.M12);
        Vector2 b = new(quad.M21, quad.M22);
        float minX = o.X + MathF.Min(0f, a.X) + MathF.Min(0f, b.X);
        float maxX = o.X + MathF.Max(0f, a.X) + MathF.Max(0f, b.X);
        float minY = o.Y + MathF.Min(0f, a.Y) + MathF.Min(0f, b.Y);
        float maxY = o.Y + MathF.Max(0f, a.Y) + MathF.Max(0f, b.Y);
        return maxX >= 0f && minX <= ScreenWidth && maxY >= 0f && minY <= ScreenHeight;
    }
}

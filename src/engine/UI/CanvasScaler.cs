using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Sets the scale of the canvas on the same object so layouts authored in reference units stay right at
/// any window size and aspect.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvas units to pixels for a window of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        float wide = screenWidth / referenceResolution.X;
        float tall = screenHeight / referenceResolution.Y;
        float scale = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wide, tall),
            ScreenMatchMode.Shrink => MathF.Max(wide, tall),

            // Averaging on a log scale makes twice as wide and half as tall cancel out.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(wide), MathF.Log2(tall), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
        return scale > 0f && float.IsFinite(scale) ? scale : 1f;
    }
}

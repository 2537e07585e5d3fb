namespace Quellmarch.Engine.UI;

/// <summary>How a canvas scaler turns the window size into the canvas scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Layouts are authored at <see cref="CanvasScaler.referenceResolution"/> and scaled to the window.</summary>
    ScaleWithScreenSize,
}

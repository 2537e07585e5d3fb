namespace Quellmarch.Engine.UI;

/// <summary>Which window dimension a scaler follows when the aspect differs from the reference.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend width and height by <see cref="CanvasScaler.matchWidthOrHeight"/> on a log scale.</summary>
    MatchWidthOrHeight,

    /// <summary>Never crop: the canvas grows so the reference fits inside.</summary>
    Expand,

    /// <summary>Never leave a gap: the canvas shrinks so it covers the window.</summary>
    Shrink,
}

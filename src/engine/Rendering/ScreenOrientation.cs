namespace Quellmarch.Engine.Rendering;

/// <summary>Which way up the game is shown; <see cref="AutoRotation"/> follows the device within the screen's allowed orientations.</summary>
public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

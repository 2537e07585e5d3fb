/*
 * Turns a screen's orientation request into MonoGame flags: a fixed request maps to a single flag,
 * while anything else goes to AutoRotation, which combines the screen's four autorotate switches.
 */
using Microsoft.Xna.Framework;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Desktop;

/// <summary>The window orientations that a game's screen requests allow.</summary>
public static class ScreenOrientations
{
    private const DisplayOrientation Landscape = DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight;

    public static DisplayOrientation Supported(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        // The last arm also catches enum values not named here, so a new fixed orientation would
        // act as auto-rotation until it gets its own arm.
        return screen.Orientation switch
        {
            ScreenOrientation.LandscapeLeft => DisplayOrientation.LandscapeLeft,
            ScreenOrientation.LandscapeRight => DisplayOrientation.LandscapeRight,
            ScreenOrientation.Portrait => DisplayOrientation.Portrait,
            ScreenOrientation.PortraitUpsideDown => DisplayOrientation.PortraitDown,
            _ => AutoRotation(screen),
        };
    }

    // Auto-rotation with every orientation forbidden cannot show anything; it keeps the landscape default.
    private static DisplayOrientation AutoRotation(Screen screen)
    {
        // Default is zero, so a switch that is off adds no bits: left and portrait on give
        // LandscapeLeft | Portrait.
        DisplayOrientation allowed = DisplayOrientation.Default;
        allowed |= screen.AutorotateToLandscapeLeft ? DisplayOrientation.LandscapeLeft : DisplayOrientation.Default;
        allowed |= screen.AutorotateToLandscapeRight ? DisplayOrientation.LandscapeRight : DisplayOrientation.Default;
        allowed |= screen.AutorotateToPortrait ? DisplayOrientation.Portrait : DisplayOrientation.Default;
        allowed |= screen.AutorotateToPortraitUpsideDown ? DisplayOrientation.PortraitDown : DisplayOrientation.Default;
        // One switch is enough to skip the fallback: portrait alone returns Portrait, without
        // landscape.
        return allowed == DisplayOrientation.Default ? Landscape : allowed;
    }
}

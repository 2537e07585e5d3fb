using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The size of the game's view in pixels and what the game asks of the screen; the desktop window keeps the size current and honours the requests.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public const int DefaultTargetFrameRate = 60;

    /// <summary>Frames per second the window paces itself to; zero or less runs as fast as the display's sync allows.</summary>
    public int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>With <see cref="ScreenOrientation.AutoRotation"/>: whether the view may turn to this orientation.</summary>
    public bool AutorotateToLandscapeLeft { get; set; } = true;

    /// <inheritdoc cref="AutorotateToLandscapeLeft"/>
    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <inheritdoc cref="AutorotateToLandscapeLeft"/>
    public bool AutorotateToPortrait { get; set; }

    /// <inheritdoc cref="AutorotateToLandscapeLeft"/>
    public bool AutorotateToPortraitUpsideDown { get; set; }

    /// <summary>
    /// Whether the view can only ever be landscape (a landscape orientation, or auto-rotation to landscape ones
    /// alone): the window then keeps it a letterboxed 16:9 rectangle; otherwise it fills the window.
    /// </summary>
    public bool LandscapeOnly => Orientation switch
    {
        ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => true,
        ScreenOrientation.AutoRotation => !AutorotateToPortrait && !AutorotateToPortraitUpsideDown,
        _ => false,
    };

    public static Screen? Current => World.Current?.Screen;
}

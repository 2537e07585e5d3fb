using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The size of the game's view in pixels; the desktop window keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public const int DefaultTargetFrameRate = 60;

    /// <summary>Frames per second the window paces itself to; zero or less runs as fast as the display's sync allows.</summary>
    public int TargetFrameRate { get; set; } = DefaultTargetFrameRate;

    /// <summary>Keeps the game view a 16:9 landscape rectangle (letterboxed in the window); false lets it fill the window.</summary>
    public bool LandscapeOnly { get; set; } = true;

    public static Screen? Current => World.Current?.Screen;
}

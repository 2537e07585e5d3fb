using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Rendering;

/// <summary>The size of the game's view in pixels; the desktop window keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Only landscape is supported; kept so the layout code can say what it asks for.</summary>
    public bool LandscapeOnly { get; set; } = true;

    public static Screen? Current => World.Current?.Screen;
}

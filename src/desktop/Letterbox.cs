using Microsoft.Xna.Framework;

namespace Quellmarch.Desktop;

/// <summary>Where the game view sits in the window: for a landscape-only game, the largest centred 16:9 rectangle.</summary>
public static class Letterbox
{
    public const int AspectWidth = 16;
    public const int AspectHeight = 9;

    /// <summary>The 16:9 fit while the game stays landscape, otherwise the whole window.</summary>
    public static Rectangle View(int windowWidth, int windowHeight, bool landscapeOnly) =>
        landscapeOnly ? Fit(windowWidth, windowHeight) : new Rectangle(0, 0, Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));

    public static Rectangle Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Rectangle(0, 0, Math.Max(windowWidth, 1), Math.Max(windowHeight, 1));
        }

        int width = windowWidth;
        int height = (int)((long)width * AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)((long)height * AspectWidth / AspectHeight);
        }

        return new Rectangle((windowWidth - width) / 2, (windowHeight - height) / 2, Math.Max(width, 1), Math.Max(height, 1));
    }

    /// <summary>A window point in game-view pixels of a screen of <paramref name="screenWidth"/>×<paramref name="screenHeight"/>.</summary>
    public static System.Numerics.Vector2 ToView(Rectangle view, int screenWidth, int screenHeight, float x, float y) =>
        new((x - view.X) * screenWidth / view.Width, (y - view.Y) * screenHeight / view.Height);
}

/*
 * Checks how a Screen's orientation settings become the set of orientations the window supports,
 * and whether the game counts as landscape-only, which decides if the view is letterboxed. Each
 * case fills a Screen from one row of the table and reads both results from it.
 */
using Microsoft.Xna.Framework;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Desktop.Tests;

public sealed class ScreenOrientationsTests
{
    /// <summary>
    /// A fixed orientation ignores the four switches, even when all are off. Auto-rotation joins
    /// the allowed ones as flags, and with none allowed it falls back to both landscapes. A single
    /// portrait among them is enough to end landscape-only.
    /// </summary>
    public static TheoryData<ScreenOrientation, bool[], DisplayOrientation, bool> Cases => new()
    {
        { ScreenOrientation.LandscapeLeft, [true, true, true, true], DisplayOrientation.LandscapeLeft, true },
        { ScreenOrientation.LandscapeRight, [false, false, false, false], DisplayOrientation.LandscapeRight, true },
        { ScreenOrientation.Portrait, [true, true, false, false], DisplayOrientation.Portrait, false },
        { ScreenOrientation.PortraitUpsideDown, [true, true, false, false], DisplayOrientation.PortraitDown, false },
        { ScreenOrientation.AutoRotation, [true, true, false, false], DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight, true },
        { ScreenOrientation.AutoRotation, [false, true, true, false], DisplayOrientation.LandscapeRight | DisplayOrientation.Portrait, false },
        { ScreenOrientation.AutoRotation, [false, false, false, false], DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight, true },
    };

    /// <param name="allowed">Auto-rotation to landscape left, landscape right, portrait, portrait upside down.</param>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_allows_what_the_screen_asks_and_letterboxes_only_a_landscape_only_game(
        ScreenOrientation orientation, bool[] allowed, DisplayOrientation window, bool landscapeOnly)
    {
        var screen = new Screen
        {
            Orientation = orientation,
            AutorotateToLandscapeLeft = allowed[0],
            AutorotateToLandscapeRight = allowed[1],
            AutorotateToPortrait = allowed[2],
            AutorotateToPortraitUpsideDown = allowed[3],
        };

        // The flags are compared as one value, so an extra orientation fails as surely as a
        // missing one.
        Assert.Equal(window, ScreenOrientations.Supported(screen));
        Assert.Equal(landscapeOnly, screen.LandscapeOnly);
    }
}

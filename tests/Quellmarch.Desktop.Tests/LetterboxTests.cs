/*
 * Pins the arithmetic that places the game's view in a window, maps window points into that view
 * and turns a frame rate into a step length. The expected numbers are whole pixels and ticks, so a
 * change of rounding shows up here.
 */
using Microsoft.Xna.Framework;

namespace Quellmarch.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// A 1000 × 1000 window gives a height of 1000 × 9 / 16 = 562.5, cut to 562, and a top margin
    /// of (1000 - 562) / 2 = 219. An empty window still gives a 1 × 1 view.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]
    [InlineData(2000, 720, 360, 0, 1280, 720)]
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void The_view_is_the_largest_centred_16_by_9_rectangle(int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Rectangle(x, y, vw, vh), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_map_into_game_view_pixels()
    {
        // This view starts at x 360 and is 1280 wide, so window x 1000 is 640 into it, or 320 when
        // the game's view is 640 wide.
        Rectangle view = Letterbox.Fit(2000, 720);
        Assert.Equal(new System.Numerics.Vector2(0, 0), Letterbox.ToView(view, 1280, 720, 360, 0));
        Assert.Equal(new System.Numerics.Vector2(640, 360), Letterbox.ToView(view, 1280, 720, 1000, 360));
        Assert.Equal(new System.Numerics.Vector2(320, 180), Letterbox.ToView(view, 640, 360, 1000, 360));
        // Points in the side bars are not clamped: x 100 lies left of the view and must come out
        // negative.
        Assert.True(Letterbox.ToView(view, 1280, 720, 100, 0).X < 0);
    }

    [Theory]
    [InlineData(true, 1000, 1000, 0, 219, 1000, 562)]
    [InlineData(false, 1000, 1000, 0, 0, 1000, 1000)]
    [InlineData(false, 0, 0, 0, 0, 1, 1)]
    public void A_landscape_only_game_keeps_the_16_by_9_view_and_otherwise_the_view_fills_the_window(bool landscapeOnly, int w, int h, int x, int y, int vw, int vh) =>
        Assert.Equal(new Rectangle(x, y, vw, vh), Letterbox.View(w, h, landscapeOnly));

    /// <summary>
    /// A second has 10,000,000 ticks, so 60 frames give 166,666 after the fraction is dropped. At
    /// 20,000,000 frames the half tick is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(60, 166_666L)]
    [InlineData(30, 333_333L)]
    [InlineData(20_000_000, 1L)]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    public void The_target_frame_rate_sets_a_fixed_step_and_none_runs_unpaced(int framesPerSecond, long? ticks) =>
        Assert.Equal(ticks, FramePacing.Step(framesPerSecond)?.Ticks);
}

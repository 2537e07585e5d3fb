namespace Quellmarch.Desktop;

/// <summary>How the window paces its frames for the screen's target frame rate.</summary>
public static class FramePacing
{
    /// <summary>The fixed time between frames, or null (a zero or negative rate) to run as fast as the display's sync allows.</summary>
    public static TimeSpan? Step(int framesPerSecond) =>
        framesPerSecond > 0 ? TimeSpan.FromTicks(Math.Max(1L, TimeSpan.TicksPerSecond / framesPerSecond)) : null;
}

using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Timing;

/// <summary>The current world's clock, for game code. Without a current world it reads a clock at rest and ignores writes.</summary>
public static class Time
{
    // Never written: a scale set with no world current would otherwise leak into whatever runs next.
    private static readonly Clock AtRest = new();

    private static Clock Clock => World.Current?.Clock ?? AtRest;

    /// <summary>Global factor on game time; 0 pauses everything that runs on game time.</summary>
    public static float Scale
    {
        get => Clock.Scale;
        set
        {
            if (World.Current is { } world)
            {
                world.Clock.Scale = value;
            }
        }
    }

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <summary>Scaled seconds since start, as a float for gameplay arithmetic.</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Unscaled seconds since start.</summary>
    public static float RealTime => (float)Clock.RealTime;

    public static long FrameCount => Clock.FrameCount;
}

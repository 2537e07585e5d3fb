namespace Quellmarch.Engine.Timing;

/// <summary>
/// Game and real time of one world. Game time is scaled (a scale of 0 pauses it); real time is not.
/// Fixed steps are taken from an accumulator of scaled time that keeps its remainder, and a long frame
/// runs at most <see cref="MaxFixedStepsPerFrame"/> steps and drops the backlog rather than spiral.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const int MaxFixedStepsPerFrame = 5;

    /// <summary>A frame longer than this is counted as this long (a debugger stop, a loading hitch).</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float scale = 1f;
    private double accumulator;
    private bool inFixedStep;
    private float frameDelta;

    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame; the fixed step inside a fixed step.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime * (scale > 0f ? 1f : 0f) : frameDelta * scale;

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public void BeginFrame(float unscaledDelta)
    {
        float delta = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? MathF.Min(unscaledDelta, MaximumDeltaTime) : 0f;
        frameDelta = delta;
        UnscaledDeltaTime = delta;
        RealTime += delta;
        GameTime += delta * scale;
        accumulator += delta * scale;
    }

    /// <summary>How many fixed steps this frame runs; the accumulator keeps what is left over.</summary>
    public int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f)
        {
            return 0;
        }

        int steps = (int)(accumulator / FixedDeltaTime);
        if (steps > MaxFixedStepsPerFrame)
        {
            accumulator = 0;
            return MaxFixedStepsPerFrame;
        }

        accumulator -= steps * (double)FixedDeltaTime;
        return steps;
    }

    public void EnterFixedStep()
    {
        inFixedStep = true;
        FixedTime += FixedDeltaTime;
    }

    public void LeaveFixedStep() => inFixedStep = false;

    public void EndFrame() => FrameCount++;
}

namespace Quellmarch.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of game
    /// time. A paused game gives up after as many seconds of real time without game time moving.
    /// </summary>
    /// <returns>Whether the condition came true.</returns>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        World.MakeCurrent();
        double end = World.Clock.GameTime + maxSeconds;
        double gameTime = World.Clock.GameTime;
        double lastMoved = World.Clock.RealTime;
        while (!condition())
        {
            if (World.Clock.GameTime != gameTime)
            {
                gameTime = World.Clock.GameTime;
                lastMoved = World.Clock.RealTime;
            }

            if (gameTime >= end || World.Clock.RealTime - lastMoved >= maxSeconds)
            {
                return false;
            }

            World.Frame(FrameDelta);
        }

        return true;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of real time.</summary>
    /// <returns>Whether the condition came true.</returns>
    public bool StepUntilRealtime(Func<bool> condition, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        World.MakeCurrent();
        double end = World.Clock.RealTime + maxSeconds;
        while (!condition())
        {
            if (World.Clock.RealTime >= end)
            {
                return false;
            }

            World.Frame(FrameDelta);
        }

        return true;
    }
}

/*
 * Checks when HeadlessHost's StepUntil and StepUntilRealtime stop and which clock their limit runs
 * on. Both step whole frames, so a stop may overshoot by a frame, and the ranges allow for that.
 */
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Engine.Tests.Boot;

public sealed class StepUntilTests
{
    [Fact]
    public void Stepping_stops_on_the_frame_the_condition_comes_true_and_not_before_checking_it()
    {
        using var host = new HeadlessHost();
        Assert.True(host.StepUntil(() => true, 1f));
        // A condition that already holds is seen before the first frame, so no time passes.
        Assert.Equal(0, host.World.Clock.RealTime);

        Assert.True(host.StepUntil(() => host.World.Clock.GameTime >= 0.5, 10f));
        Assert.InRange(host.World.Clock.GameTime, 0.5, 0.5 + HeadlessHost.DefaultFrameDelta);

        double real = host.World.Clock.RealTime;
        Assert.True(host.StepUntilRealtime(() => host.World.Clock.RealTime >= real + 0.25, 10f));
        Assert.InRange(host.World.Clock.RealTime, real + 0.25, real + 0.25 + HeadlessHost.DefaultFrameDelta);
    }

    [Fact]
    public void The_game_time_limit_runs_on_game_seconds_and_a_paused_game_gives_up_after_as_many_real_ones()
    {
        using var host = new HeadlessHost();
        host.World.Clock.Scale = 0.5f;
        // At half speed, one game second takes about two real ones.
        Assert.False(host.StepUntil(() => false, 1f));
        Assert.InRange(host.World.Clock.GameTime, 1.0, 1.0 + HeadlessHost.DefaultFrameDelta);
        Assert.InRange(host.World.Clock.RealTime, 2.0 - HeadlessHost.DefaultFrameDelta, 2.0 + (2 * HeadlessHost.DefaultFrameDelta));

        host.World.Clock.Scale = 0f;
        double real = host.World.Clock.RealTime;
        // The game clock stands still and could never reach the limit, so the same 2 s are counted
        // in real time instead.
        Assert.False(host.StepUntil(() => false, 2f));
        Assert.InRange(host.World.Clock.RealTime - real, 2.0, 2.0 + (2 * HeadlessHost.DefaultFrameDelta));
    }

    [Fact]
    public void The_real_time_variant_runs_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        host.World.Clock.Scale = 0f;
        Assert.False(host.StepUntilRealtime(() => false, 1.5f));
        Assert.InRange(host.World.Clock.RealTime, 1.5, 1.5 + HeadlessHost.DefaultFrameDelta);
        // Confirms that the 1.5 s were real time only.
        Assert.Equal(0, host.World.Clock.GameTime);
    }
}

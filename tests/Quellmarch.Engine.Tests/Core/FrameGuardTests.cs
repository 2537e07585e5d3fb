/*
 * Steps a headless host whose objects throw again and again, then counts error entries by their
 * opening words and expects one per fault. The first test breaks a button, an update, a trigger
 * contact and a repeating call together; the second breaks the render backend. Submitted frames,
 * drawn images and counted updates show that the rest kept running.
 */
using System.Numerics;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Tests.UI;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Tests.Core;

/// <summary>One broken object never takes the frame down, and says what broke once, not every frame.</summary>
public sealed class FrameGuardTests
{
    [Fact]
    public void Faults_in_updates_contacts_and_the_ui_pass_are_said_once_and_the_rest_still_runs()
    {
        using HeadlessHost host = UiFixture.Host();
        // Thirty frames of 0.02 make 0.6 seconds, so the call repeating every 0.05 comes due about
        // a dozen times and still may log only once.
        host.FrameDelta = 0.02f;
        Canvas canvas = UiFixture.Canvas();
        Button broken = UiFixture.Button("BadButton", canvas.Transform, new Vector2(-200f, 0f));
        // Without colours the button has nothing to take its tint from, so it faults in the UI
        // pass while its image remains drawable.
        broken.colors = null!;
        UiFixture.Rect("Fine", canvas.Transform, new Vector2(200f, 0f), new Vector2(50f, 50f)).SceneObject.AddComponent<Image>();
        Engine.Core.SceneObject ticking = Engine.Core.SceneObject.Create("Ticking", null);
        ticking.AddComponent<Probe>().onUpdate = _ => throw new InvalidOperationException("every frame");
        // Sensor and Rock are both created without a position, so their circles overlap and the
        // stay callback keeps coming.
        Engine.Core.SceneObject sensor = Engine.Core.SceneObject.Create("Sensor", null);
        sensor.AddComponent<StayThrower>();
        sensor.AddComponent<CircleCollider2D>().IsTrigger = true;
        sensor.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        Engine.Core.SceneObject.Create("Rock", null).AddComponent<CircleCollider2D>();
        Engine.Core.SceneObject.Create("Clock", null).AddComponent<RepeatThrower>().InvokeRepeating(nameof(RepeatThrower.Tick), 0f, 0.05f);

        host.StepFrames(30);

        Assert.Equal(1, Faults(host, "BadButton/Button threw in"));
        Assert.Equal(1, Faults(host, "Ticking/Probe threw in Update"));
        Assert.Equal(1, Faults(host, "Sensor/StayThrower threw in OnTriggerStay2D"));
        Assert.Equal(1, Faults(host, "Clock/RepeatThrower threw in Tick"));
        var backend = (RecordingRenderBackend)host.World.RenderBackend;
        // One submission per stepped frame: a fault that cut a frame short before rendering would
        // leave fewer than 30.
        Assert.Equal(30, backend.FramesSubmitted);
        // Both images are still drawn: the bad button only loses its tint.
        Assert.Equal(2, backend.LastFrame.Count(c => c.Source2 is Image));
    }

    [Fact]
    public void A_throwing_render_backend_is_said_once_and_the_game_goes_on()
    {
        using var host = new HeadlessHost();
        host.World.RenderBackend = new ThrowingBackend();
        int frames = 0;
        Engine.Core.SceneObject.Create("Counter", null).AddComponent<Probe>().onUpdate = _ => frames++;

        host.StepFrames(10);

        // The counter's update runs in all ten frames although each submission throws.
        Assert.Equal(10, frames);
        Assert.Equal(1, Faults(host, "ThrowingBackend threw in submitting the frame"));
    }

    /// <summary>
    /// Matching only the start of the message leaves the exception text after it free to vary.
    /// </summary>
    private static int Faults(HeadlessHost host, string start) =>
        host.LogEntries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(start, StringComparison.Ordinal));

    private sealed class StayThrower : Engine.Core.Behaviour
    {
        protected internal override void OnTriggerStay2D(Collider2D other) => throw new InvalidOperationException("every step");
    }

    private sealed class RepeatThrower : Engine.Core.Behaviour
    {
        public void Tick() => throw new InvalidOperationException("every call");
    }

    private sealed class ThrowingBackend : IRenderBackend
    {
        public void Submit(DrawList list) => throw new InvalidOperationException("device lost");
    }
}

/*
 * Drives tweens through a headless host and checks what they leave on their targets, on the
 * callback count and in the world's list of running tweens. A test creates its objects, starts
 * tweens, advances time with Step or StepFrames, then asserts. Exact values are asserted only
 * after stepping past a tween's duration; mid-run checks use ranges. The host must exist before
 * objects or tweens are made, since they join its world.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Tweening;

namespace Quellmarch.Engine.Tests.Core;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no tween or object carries over
    /// from one test to the next.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void A_sequence_appends_and_joins_on_one_timeline_and_calls_back_once()
    {
        SceneObject obj = SceneObject.Create("enemy");
        var fader = new Fader();
        int completed = 0;
        Tween.Sequence(obj)
            .Append(Tween.Scale(obj.Transform, 0f, 0.5f))
            .Join(Tween.Fade(fader, 0f, 0.5f))
            .Append(Tween.Move(obj.Transform, new Vector3(3, 0, 0), 0.5f))
            .OnComplete(() => completed++);

        // Scale and fade share the first half second; the move fills the second. The move may
        // already have begun by a frame here, hence the slack of 0.2.
        host.Step(0.5f);
        Assert.InRange(obj.Transform.LocalScale.X, 0f, 0.01f);
        Assert.InRange(fader.Alpha, 0f, 0.01f);
        Assert.InRange(obj.Transform.Position.X, 0f, 0.2f);

        host.Step(1f);
        Assert.Equal(3f, obj.Transform.Position.X, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.Count);
    }

    [Fact]
    public void Out_back_overshoots_and_ends_exactly_on_target()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 1f), 5);
        // Quadratic ease-out is 1 - (1 - t)², so t = 0.5 gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
    }

    [Fact]
    public void A_tween_of_a_destroyed_target_ends_quietly_and_kill_by_target_stops_its_tweens()
    {
        SceneObject doomed = SceneObject.Create("doomed");
        SceneObject kept = SceneObject.Create("kept");
        bool called = false;
        Tween.Scale(doomed.Transform, 3f, 1f).OnComplete(() => called = true);
        Tween.Scale(kept.Transform, 3f, 1f);
        host.StepFrames(2);
        EngineObject.Destroy(doomed);

        // The return value counts the tweens stopped, here only the one on kept.
        Assert.Equal(1, Tween.Kill(kept.Transform));
        host.Step(2f);

        Assert.False(called);
        Assert.Equal(0, host.World.Tweens.Count);
        // Two seconds outlast the one-second tween, so without the kill the scale would stand at
        // 3.
        Assert.True(kept.Transform.LocalScale.X < 1.5f);
    }

    [Fact]
    public void A_shake_wanders_within_its_strength_and_returns_home()
    {
        SceneObject obj = SceneObject.Create("camera");
        obj.Transform.LocalPosition = new Vector3(5, 5, 0);
        Tween.ShakePosition(obj.Transform, 0.5f, new Vector3(0.3f, 0.2f, 0f), vibrato: 20, randomness: 90f, snapping: false, fadeOut: false);
        float farthest = 0f;
        for (int i = 0; i < 25; i++)
        {
            host.StepFrames(1);
            Vector3 offset = obj.Transform.LocalPosition - new Vector3(5, 5, 0);
            Assert.InRange(offset.X, -0.3001f, 0.3001f);
            Assert.InRange(offset.Y, -0.2001f, 0.2001f);
            farthest = MathF.Max(farthest, offset.Length());
        }

        host.Step(0.2f);
        // Without this a shake that never moved would pass the range checks above.
        Assert.True(farthest > 0.05f);
        Assert.Equal(new Vector3(5, 5, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_finished_or_killed_sequence_restarted_plays_again_from_where_its_targets_stand()
    {
        SceneObject obj = SceneObject.Create("enemy");
        var fader = new Fader();
        int completed = 0;
        // Held in a variable so its end value can be changed between runs of the sequence that
        // owns it.
        ScaleTween shrink = Tween.Scale(obj.Transform, 0.5f, 0.5f);
        Sequence fade = Tween.Sequence(obj).Append(shrink).Join(Tween.Fade(fader, 0f, 0.5f));
        fade.OnComplete(() => completed++);
        host.Step(0.6f);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.Count);

        obj.Transform.LocalScale = new Vector3(4f, 4f, 1f);
        fader.Alpha = 1f;
        shrink.EndValue = new Vector3(2f, 2f, 1f);
        fade.Restart();
        // A second restart in a row must not enter the sequence in the world's list twice.
        fade.Restart();
        Assert.Equal(1, host.World.Tweens.Count);
        host.Step(0.25f);
        // Halfway, the scale lies between the new start of 4 and the new end of 2, so both were
        // read afresh.
        Assert.InRange(obj.Transform.LocalScale.X, 2.1f, 3.9f);
        host.Step(0.3f);

        Assert.Equal(new Vector3(2f, 2f, 1f), obj.Transform.LocalScale);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(2, completed);

        // Killed before it ran, as a tween made ahead of need is kept, it still plays in full once restarted.
        fade.Kill();
        host.StepFrames(1);
        // The last run left alpha at 0, so it is raised to make reaching 0 again prove a full
        // replay.
        fader.Alpha = 1f;
        fade.Restart();
        host.Step(0.6f);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(3, completed);
    }
}

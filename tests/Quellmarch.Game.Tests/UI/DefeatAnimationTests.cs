/*
 * Follows the defeat screen through its timed steps: the backdrop fades in, the caption appears
 * and grows, then the restart button fades in. Pausing with the death reason starts the sequence,
 * and since the pause stops game time, the steps have to run on real time. The tests step the host
 * to moments on either side of a change and read the parts through the HudFixture. Step lengths
 * add up from the start of the sequence, so they can't be changed one by one.
 */
using System.Numerics;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

public sealed class DefeatAnimationTests : IDisposable
{
    /// <summary>
    /// Must match the caption scale in the HUD. Being different from 1, it shows a reset to the
    /// authored scale and not merely to one.
    /// </summary>
    private static readonly Vector3 Authored = new(2f, 2f, 1f);

    private readonly HeadlessHost host = GameHost.Boot();
    private readonly HudFixture hud;

    public DefeatAnimationTests()
    {
        // Built here because the host must have been booted first, which the field initialiser
        // does before this body runs. The frame after it lets the HUD's components start.
        hud = new HudFixture();
        host.StepFrames(1);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Starts_hidden_with_the_authored_caption_scale_recorded()
    {
        Assert.Equal(Authored, hud.Defeat!.originalTextScale);
        Assert.False(hud.Caption!.SceneObject.ActiveSelf);
        Assert.False(hud.Restart!.SceneObject.ActiveSelf);
        Assert.Equal(0f, hud.Backdrop!.alpha);
    }

    [Fact]
    public void Plays_its_steps_on_real_time_while_the_game_stands_still()
    {
        UIManager.PauseGame(UIManager.PauseReason.Death);
        // Read after the pause and compared at the end, to show that the whole sequence passed
        // without game time moving.
        double gameTime = host.World.Clock.GameTime;
        host.StepFrames(1);
        Assert.True(host.LogContains(LogLevel.Info, "开始播放失败动画序列"));
        Assert.True(host.LogContains(LogLevel.Info, "背景开始淡入"));
        Assert.Equal(Authored * 0.7f, hud.Caption!.Transform.LocalScale);
        Assert.Equal(0f, hud.Caption.color.A);

        host.Step(0.5f);
        Assert.InRange(hud.Backdrop!.alpha, 0.5f, 0.95f);
        host.Step(0.4f);
        Assert.False(hud.Caption.SceneObject.ActiveSelf);

        // Crosses the caption's start, which falls between 0.9 and 1.05 s, after the fade has
        // finished.
        host.Step(0.15f);
        Assert.True(hud.Caption.SceneObject.ActiveSelf);
        Assert.True(host.LogContains(LogLevel.Info, "准备激活失败文本"));
        Assert.True(host.LogContains(LogLevel.Info, "失败文本激活状态: True"));
        Assert.Equal(1f, hud.Backdrop.alpha);

        // About 1.9 s in, the scale has gone from 1.4 past 2; it settles back on exactly 2 by the
        // end.
        host.Step(0.85f);
        Assert.True(hud.Caption.Transform.LocalScale.X > Authored.X, "the caption grows past its authored size");
        Assert.Equal(1f, hud.Caption.color.A);
        Assert.False(hud.Restart!.SceneObject.ActiveSelf);

        host.Step(0.5f);
        Assert.False(hud.Restart.SceneObject.ActiveSelf);
        // The button appears between 2.4 and 2.5 s, at first still mostly transparent.
        host.Step(0.1f);
        Assert.True(hud.Restart.SceneObject.ActiveSelf);
        Assert.InRange(hud.RestartGroup!.alpha, 0f, 0.5f);

        host.Step(0.6f);
        Assert.Equal(1f, hud.RestartGroup.alpha);
        Assert.Equal(Authored, hud.Caption.Transform.LocalScale);
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(gameTime, host.World.Clock.GameTime);
    }

    [Fact]
    public void Playing_again_midway_starts_over_from_the_first_step()
    {
        UIManager.PauseGame(UIManager.PauseReason.Death);
        host.Step(1.5f);

        hud.Defeat!.PlayDefeatAnimation();
        // Had the first run gone on, its button would have appeared about 1 s after the replay.
        // Still hidden at 2.3 s and shown by 2.6 s, it follows the second run's timing.
        host.Step(2.3f);
        Assert.False(hud.Restart!.SceneObject.ActiveSelf);
        host.Step(0.3f);

        Assert.True(hud.Restart.SceneObject.ActiveSelf);
        Assert.Equal(2, Count("开始播放失败动画序列"));
    }

    [Fact]
    public void Reset_returns_the_screen_to_hidden_and_stop_leaves_started_tweens_running()
    {
        UIManager.PauseGame(UIManager.PauseReason.Death);
        host.Step(0.3f);
        // Stops within the backdrop's fade. That tween still runs to 1, but the caption, due at
        // about 1 s, never appears.
        hud.Defeat!.StopAnimation();
        host.Step(1.5f);
        Assert.Equal(1f, hud.Backdrop!.alpha);
        Assert.False(hud.Caption!.SceneObject.ActiveSelf);

        hud.Defeat.PlayDefeatAnimation();
        // Far enough for the button to be showing, so the reset has all the parts to hide.
        host.Step(2.7f);
        hud.Defeat.ResetAnimation();
        // Gives any tween left over from the sequence time to spoil the reset values.
        host.Step(1f);

        Assert.Equal(0f, hud.Backdrop.alpha);
        Assert.False(hud.Caption.SceneObject.ActiveSelf);
        Assert.False(hud.Restart!.SceneObject.ActiveSelf);
        Assert.Equal(Authored, hud.Caption.Transform.LocalScale);
        Assert.Equal(1f, hud.Caption.color.A);
    }

    [Fact]
    public void Without_a_caption_the_sequence_ends_at_once_but_the_game_still_pauses()
    {
        hud.Defeat!.defeatText = null;

        UIManager.PauseGame(UIManager.PauseReason.Death);
        host.Step(3f);

        Assert.True(host.LogContains(LogLevel.Error, "DefeatText组件引用丢失！"));
        Assert.False(host.LogContains(LogLevel.Info, "背景开始淡入"));
        Assert.False(hud.Restart!.SceneObject.ActiveSelf);
        // The pause does not depend on the animation, so it holds even when the sequence gives up.
        Assert.Equal(0f, Time.Scale);
    }

    /// <summary>
    /// Counts entries whose whole text equals the message, so 2 means that the sequence was started
    /// twice.
    /// </summary>
    private int Count(string message)
    {
        int n = 0;
        foreach (LogEntry entry in host.LogEntries)
        {
            n += entry.Message == message ? 1 : 0;
        }

        return n;
    }
}

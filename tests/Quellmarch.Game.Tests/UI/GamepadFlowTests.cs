using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.UI;

/// <summary>The shipped flow played with a gamepad alone: menu to game, a card picked, pause and back to the menu.</summary>
public sealed class GamepadFlowTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Scene("Menu");

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_d_pad_and_a_reach_the_game_pick_a_card_and_start_and_a_lead_back_to_the_menu()
    {
        SteerTo("Canvas/StartButton");
        Press(Key.GamepadA);
        host.StepFrames(1);
        Assert.Equal("SampleScene", host.World.Scenes.ActiveScene);

        host.StepFrames(1);
        GachaResultWindow draw = host.World.FindObjectOfType<GachaResultWindow>()!;
        Assert.True(draw.SceneObject.ActiveSelf);
        Press(Key.GamepadDPadDown);
        Assert.NotNull(host.World.Ui.EventSystem.CurrentSelectedGameObject);
        Press(Key.GamepadA);
        Assert.False(draw.SceneObject.ActiveSelf);
        Assert.Equal(1f, Time.Scale);

        Press(Key.GamepadStart);
        Assert.Equal(0f, Time.Scale);
        SteerTo("HUD/PausePanel/Window/QuitButton");
        Press(Key.GamepadA);
        host.StepFrames(1);

        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Empty(GameHost.Errors(host));
    }

    /// <summary>Moves the selection with the d-pad until it reaches <paramref name="path"/>, as a player looking at the screen would.</summary>
    private void SteerTo(string path)
    {
        Engine.Core.SceneObject target = host.World.Find(path)!;
        Key[] moves = [Key.GamepadDPadDown, Key.GamepadDPadDown, Key.GamepadDPadDown, Key.GamepadDPadLeft, Key.GamepadDPadUp, Key.GamepadDPadUp];
        foreach (Key move in moves)
        {
            if (host.World.Ui.EventSystem.CurrentSelectedGameObject == target)
            {
                return;
            }

            Press(move);
        }

        Assert.Equal(target, host.World.Ui.EventSystem.CurrentSelectedGameObject);
    }

    private void Press(Key key)
    {
        host.HoldKey(key);
        host.StepFrames(1);
        host.ReleaseKey(key);
        host.StepFrames(1);
    }
}

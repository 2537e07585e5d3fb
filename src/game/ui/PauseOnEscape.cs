using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Game.UI;

/// <summary>Opens the pause panel on Escape, the gamepad's Start or when the window loses focus, unless the game already stands still.</summary>
public class PauseOnEscape : Behaviour
{
    public PausePanel? panel;

    protected override void Update()
    {
        if (panel == null || World is not { } world)
        {
            return;
        }

        bool asked = GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.GamepadStart) || world.Input.FocusLost;
        if (asked && UIManager.Instance is { isPaused: false })
        {
            panel.showPanel();
        }
    }
}

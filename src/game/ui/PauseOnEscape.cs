using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Game.UI;

/// <summary>
/// Opens the pause panel on Escape, the gamepad's Start or when the window loses focus, unless the game
/// already stands still; Escape or Start on the open panel closes it again.
/// </summary>
public class PauseOnEscape : Behaviour
{
    public PausePanel? panel;

    protected override void Update()
    {
        if (panel == null || World is not { } world)
        {
            return;
        }

        bool key = GameInput.GetKeyDown(Key.Escape) || GameInput.GetKeyDown(Key.GamepadStart);
        if (key && panel.targetObject is { ActiveInHierarchy: true })
        {
            panel.close();
            return;
        }

        if ((key || world.Input.FocusLost) && UIManager.Instance is { isPaused: false })
        {
            panel.showPanel();
        }
    }
}

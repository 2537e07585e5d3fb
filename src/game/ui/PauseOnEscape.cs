using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Game.UI;

/// <summary>
/// Opens the pause panel on Escape or when the window loses focus, unless the game already stands still;
/// Escape on the open panel closes it again.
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

        bool escape = GameInput.GetKeyDown(Key.Escape);
        if (escape && panel.targetObject is { ActiveInHierarchy: true })
        {
            panel.close();
            return;
        }

        if ((escape || world.Input.FocusLost) && UIManager.Instance is { isPaused: false })
        {
            panel.showPanel();
        }
    }
}

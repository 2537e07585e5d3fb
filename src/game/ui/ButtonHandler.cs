using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Game.UI;

/// <summary>The defeat screen's restart control: resuming after a death reloads the level.</summary>
public class ButtonHandler : Behaviour
{
    public void OnButtonClick()
    {
        Log.Info("Button was clicked!");
        UIManager.ResumeGame(UIManager.PauseReason.Death);
    }
}

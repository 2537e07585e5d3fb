using Quellmarch.Engine.Core;
using Quellmarch.Engine.SceneManagement;

namespace Quellmarch.Game.UI;

/// <summary>The pause button's panel: shown while paused, with resume and quit-to-menu.</summary>
public class PausePanel : Behaviour
{
    public const string MenuScene = "Menu";

    public SceneObject? targetObject;

    public void SetTargetObject(SceneObject obj) => targetObject = obj;

    public void showPanel()
    {
        if (targetObject == null)
        {
            return;
        }

        UIManager.PauseGame(UIManager.PauseReason.Manual);
        targetObject.SetActive(true);
    }

    public void close()
    {
        if (targetObject != null)
        {
            targetObject.SetActive(false);
        }

        UIManager.ResumeGame(UIManager.PauseReason.Manual);
    }

    /// <summary>Leaves the time scale as it is; the next scene load sets it running again.</summary>
    public void QuitGame() => Scenes.Load(MenuScene);
}

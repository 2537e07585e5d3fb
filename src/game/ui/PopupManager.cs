using Quellmarch.Engine.Core;

namespace Quellmarch.Game.UI;

// Surface agreed between the popups, waves and rewards work; the popups owner fills in the behaviour.
public class PopupManager : Behaviour
{
    public static PopupManager? Instance => World.Current?.Services.Resolve<PopupManager>("PopupManager");

    public SceneObject? ShowPopup(string text) => text.Length >= 0 ? null : null;

    public SceneObject? showAdPop(string text) => ShowPopup(text);

    public void ClosePopup(SceneObject? popup) => Destroy(popup);

    public SceneObject? ShowWin() => null;

    public void Initialize()
    {
    }
}

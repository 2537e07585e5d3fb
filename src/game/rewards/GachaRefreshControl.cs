using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// Makes the button it sits on the draw's refresh control. The window is a template, so it cannot point
/// at the scene's draw controller; the controller is looked up when the button is pressed.
/// </summary>
public class GachaRefreshControl : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Press);

    private void Press() => World?.FindObjectOfType<GachaManager>()?.refreshGacha();
}

using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;

namespace Quellmarch.Game.UI;

/// <summary>Keeps its object (the on-screen joystick) only where the platform counts as mobile.</summary>
public class MobileOnly : Behaviour
{
    protected override void Awake()
    {
        if (!GameInput.IsMobilePlatform)
        {
            SceneObject.SetActive(false);
        }
    }
}

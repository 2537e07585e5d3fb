using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.UI;

namespace Quellmarch.Engine.Platform.Local;

/// <summary>
/// Keeps keyboard and gamepad play inside an open dialog: the focus starts on its first button and cannot
/// stay on the screen behind it, and Escape or the gamepad's B take the dialog's way out.
/// </summary>
internal sealed class DialogKeys : Behaviour
{
    public Button? first;

    public Action? back;

    protected internal override void Update()
    {
        if (World is not { } world)
        {
            return;
        }

        EventSystem events = world.Ui.EventSystem;
        SceneObject? selected = events.CurrentSelectedGameObject;
        if (first != null && (selected is null || !selected.Transform.IsChildOf(Transform)))
        {
            events.SetSelectedGameObject(first!.SceneObject);
        }

        if (world.Input.GetKeyDown(Key.Escape) || world.Input.GetKeyDown(Key.GamepadB))
        {
            back?.Invoke();
        }
    }
}

using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.UI;

/// <summary>A widget that calls <see cref="onClick"/> when clicked, or pressed with Enter, Space or the gamepad's A while selected.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public ActionList onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit() => Press();

    private void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}

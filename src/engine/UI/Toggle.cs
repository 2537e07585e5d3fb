/*
 * Keeps an on/off state and mirrors it in the graphic's Enabled flag. Clicks and submits both go
 * through Flip to the IsOn setter, which updates the graphic before it tells the listeners.
 */
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Graphic? graphic;
    public ActionList<bool> onValueChanged = new();

    [Serialized]
    private bool isOn = true;

    public bool IsOn
    {
        get => isOn;
        set
        {
            // Setting the current value again raises no event, so a listener may write the same
            // value back without looping.
            if (isOn == value)
            {
                return;
            }

            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowState();
    }

    private void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    private void ShowState()
    {
        // A destroyed graphic can still be referenced, so the null test alone is not enough.
        if (graphic is not null && EngineObject.IsAlive(graphic))
        {
            graphic.Enabled = isOn;
        }
    }
}

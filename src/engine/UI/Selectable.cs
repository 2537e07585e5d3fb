using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>
/// A widget the player can point at, press and reach with the keyboard or a gamepad (buttons, sliders,
/// toggles, dropdowns). Shows its state on <see cref="targetGraphic"/> (the image on its object when unset).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public bool interactable = true;

    /// <summary>Whether arrow keys, the d-pad and the stick can move the selection onto this widget.</summary>
    public bool navigable = true;

    /// <summary>Takes the keyboard focus when its screen appears, so Enter and Space work without an arrow press first.</summary>
    public bool defaultFocus;
    public SelectionTransition transition = SelectionTransition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public Graphic? targetGraphic;

    private Graphic? tinted;

    /// <summary>The pointer is over this widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on this widget and is still held.</summary>
    public bool IsPressed { get; private set; }

    public bool IsSelected => World?.Ui.EventSystem.CurrentSelectedGameObject == SceneObject;

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public void Select() => World?.Ui.EventSystem.SetSelectedGameObject(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnSelect()
    {
    }

    public virtual void OnDeselect()
    {
    }

    /// <summary>Keyboard or stick movement while selected; true when the widget used it (a slider steps its value).</summary>
    internal virtual bool OnMove(Vector2 direction) => false;

    protected internal override void OnEnable()
    {
        World?.Ui.AddSelectable(this);
        ApplyLook();
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        World?.Ui.RemoveSelectable(this);
        ClearLook();
    }

    /// <summary>Puts the current state's tint or sprite on the target graphic.</summary>
    internal void ApplyLook()
    {
        Graphic? target = targetGraphic ?? GetComponent<Graphic>();
        if (tinted is not null && tinted != target)
        {
            ClearLook();
        }

        tinted = target;
        if (target is null)
        {
            return;
        }

        bool disabled = !IsInteractable();
        switch (transition)
        {
            case SelectionTransition.ColorTint:
                target.stateTint = disabled ? colors.disabledColor
                    : IsPressed ? colors.pressedColor
                    : IsSelected ? colors.selectedColor
                    : IsHovered ? colors.highlightedColor
                    : colors.normalColor;
                break;
            case SelectionTransition.SpriteSwap when target is Image image:
                image.stateSprite = disabled ? spriteState.disabledSprite
                    : IsPressed ? spriteState.pressedSprite
                    : IsSelected ? spriteState.selectedSprite
                    : IsHovered ? spriteState.highlightedSprite
                    : null;
                break;
            default:
                target.stateTint = Color.White;
                break;
        }
    }

    private void ClearLook()
    {
        if (tinted is null)
        {
            return;
        }

        tinted.stateTint = Color.White;
        if (tinted is Image image)
        {
            image.stateSprite = null;
        }

        tinted = null;
    }
}

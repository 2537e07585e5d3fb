using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>
/// Shows the image on its object (a frame placed behind a widget) exactly while <see cref="target"/> holds the
/// keyboard and gamepad selection, so the focus is plain to see on any button art.
/// </summary>
public sealed class FocusFrame : Behaviour
{
    public Selectable? target;

    private Image? image;

    protected internal override void Awake()
    {
        image = GetComponent<Image>();
        if (image != null)
        {
            image!.raycastTarget = false;
            image.Enabled = false;
        }
    }

    protected internal override void LateUpdate()
    {
        if (image != null)
        {
            bool show = target != null && target!.IsActiveAndEnabled && target.IsSelected;
            if (image!.Enabled != show)
            {
                image.Enabled = show;
            }
        }
    }
}

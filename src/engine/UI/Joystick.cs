using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.UI;

/// <summary>
/// An on-screen stick at a fixed place: its own rectangle (with an image to catch the pointer) is the base,
/// <see cref="handle"/> the knob. Pressing and dragging gives a deflection in the unit circle, full at the
/// base's edge times <see cref="handleRange"/>; letting go returns it to zero.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public RectTransform? handle;

    /// <summary>How far the knob travels, as a fraction of the base's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this read as zero.</summary>
    public float deadZone;

    private Vector2 input;

    public float Horizontal => input.X;

    public float Vertical => input.Y;

    public Vector2 Direction => input;

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => Centre();

    protected internal override void OnDisable() => Centre();

    private void Follow(Vector2 screenPoint)
    {
        RectTransform area = RectTransform.Of(SceneObject);
        if (!Matrix3x2.Invert(area.LocalToScreen(), out Matrix3x2 inverse))
        {
            return;
        }

        Vector2 local = Vector2.Transform(screenPoint, inverse) - area.LocalRect.Center;
        float radius = MathF.Max(1e-3f, MathF.Min(area.LocalRect.Width, area.LocalRect.Height) / 2f * handleRange);
        Vector2 deflection = local / radius;
        float length = deflection.Length();
        if (length > 1f)
        {
            deflection /= length;
        }

        input = length < deadZone ? Vector2.Zero : deflection;
        if (handle is not null)
        {
            handle.AnchoredPosition = deflection * radius;
        }
    }

    private void Centre()
    {
        input = Vector2.Zero;
        if (handle is not null && IsAlive(handle))
        {
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}

using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the
/// slider's rectangle (left is the minimum) or by left and right while selected. The fill rectangle
/// stretches from the left to the value; the handle rectangle sits at the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    /// <summary>How far one key press moves the value, as a fraction of the range (whole numbers step by 1).</summary>
    public float keyStep = 0.1f;

    public ActionList<float> onValueChanged = new();

    [Serialized]
    private float value;

    public float Value
    {
        get => Constrain(value);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (Value - minValue) / (maxValue - minValue);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            FollowPointer(eventData.Position);
        }
    }

    internal override bool OnMove(Vector2 direction)
    {
        if (MathF.Abs(direction.X) < 0.5f || !IsInteractable())
        {
            return false;
        }

        float step = wholeNumbers ? 1f : (maxValue - minValue) * keyStep;
        Value = Value + (MathF.Sign(direction.X) * step);
        return true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowValue();
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        RectTransform area = (handleRect ?? fillRect)?.Transform.Parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform;
        if (!Matrix3x2.Invert(area.LocalToScreen(), out Matrix3x2 inverse))
        {
            return;
        }

        Rect rect = area.LocalRect;
        Vector2 local = Vector2.Transform(screenPoint, inverse);
        NormalizedValue = rect.Width <= 0f ? 0f : (local.X - rect.X) / rect.Width;
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float newValue, bool notify)
    {
        float constrained = Constrain(newValue);
        bool changed = constrained != Constrain(value);
        value = constrained;
        ShowValue();
        if (changed && notify)
        {
            onValueChanged.Invoke(constrained);
        }
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = t };
        }

        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = t };
            handleRect.anchorMax = handleRect.anchorMax with { X = t };
        }
    }
}

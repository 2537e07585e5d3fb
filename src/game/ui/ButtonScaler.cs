/*
 * Tweens the object's scale between the size recorded in Awake and a multiple of it, as pointer
 * events arrive. Both targets derive from that recorded size, not the current one, so quick passes
 * of the pointer never add up.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Tweening;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>Grows a button while the pointer is over it and shrinks it back when the pointer leaves, on real time.</summary>
public class ButtonScaler : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public float scaleFactor = 1.2f;
    public float duration = 0.3f;

    [RuntimeState]
    public Vector3 originalScale;

    [RuntimeState]
    public Tween? currentTween;

    public void OnPointerEnter(PointerEventData eventData) => ScaleTo(originalScale * scaleFactor);

    public void OnPointerExit(PointerEventData eventData) => ScaleTo(originalScale);

    protected override void Awake() => originalScale = Transform.LocalScale;

    protected override void OnDestroy() => currentTween?.Kill();

    private void ScaleTo(Vector3 target)
    {
        // Ends the running tween first, so two tweens never drive the same scale.
        if (currentTween is { IsActive: true })
        {
            currentTween.Kill();
        }

        currentTween = Tween.Scale(Transform, target, duration).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}

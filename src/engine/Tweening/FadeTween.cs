/*
 * Interpolates opacity from the alpha read in Begin, once any delay has passed, to a fixed end.
 */
namespace Quellmarch.Engine.Tweening;

internal sealed class FadeTween(IFadeable target, float to, float duration) : Tween(target, duration)
{
    private float from;

    protected override void Begin() => from = target.Alpha;

    protected override void Apply(float t, float eased) => target.Alpha = from + (to - from) * eased;
}

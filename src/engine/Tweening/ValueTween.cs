/*
 * Hands an interpolated float to a setter; both ends are given, so Begin captures nothing.
 */
namespace Quellmarch.Engine.Tweening;

internal sealed class ValueTween(object? owner, float from, float to, float duration, Action<float> setter) : Tween(owner, duration)
{
    protected override void Begin()
    {
    }

    protected override void Apply(float t, float eased) => setter(from + (to - from) * eased);
}

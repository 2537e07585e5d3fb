using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tweening;

internal sealed class ScaleTween(Transform target, Vector3 to, float duration) : Tween(target, duration)
{
    private Vector3 from;

    protected override void Begin() => from = target.LocalScale;

    protected override void Apply(float t, float eased) => target.LocalScale = Vector3.Lerp(from, to, eased);
}

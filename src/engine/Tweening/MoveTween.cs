/*
 * Moves a transform in a straight line from where it stands when the tween begins.
 */
using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tweening;

internal sealed class MoveTween(Transform target, Vector3 to, float duration, bool local) : Tween(target, duration)
{
    private Vector3 from;

    protected override void Begin() => from = local ? target.LocalPosition : target.Position;

    protected override void Apply(float t, float eased)
    {
        // Vector3.Lerp does not clamp, so OutBack's values above 1 carry the transform past its
        // goal before it returns.
        Vector3 value = Vector3.Lerp(from, to, eased);
        if (local)
        {
            target.LocalPosition = value;
        }
        else
        {
            target.Position = value;
        }
    }
}

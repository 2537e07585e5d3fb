using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tweening;

/// <summary>A transform's local scale from where it stands when the tween begins to <see cref="EndValue"/>.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform target;
    private Vector3 from;

    internal ScaleTween(Transform target, Vector3 to, float duration)
        : base(target, duration)
    {
        this.target = target;
        EndValue = to;
    }

    /// <summary>The scale reached at the end; set before a <see cref="Tween.Restart"/> to aim a reused tween anew.</summary>
    public Vector3 EndValue { get; set; }

    protected override void Begin() => from = target.LocalScale;

    protected override void Apply(float t, float eased) => target.LocalScale = Vector3.Lerp(from, EndValue, eased);
}

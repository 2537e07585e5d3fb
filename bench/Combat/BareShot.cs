/*
 * Aims afresh each Update at where its target stands now, and leaves the field either when that
 * target is gone or when it touches a BareUnit.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Bench.Combat;

/// <summary>The baseline's arrow: flies at its target and ends on the first unit it touches.</summary>
public sealed class BareShot : Behaviour
{
    public Transform? target;

    protected internal override void Update()
    {
        if (target == null)
        {
            Destroy(SceneObject);
            return;
        }

        Vector3 offset = target.Position - Transform.Position;
        float length = offset.Length();
        // At almost no distance there is no usable direction, and dividing by zero would give NaN,
        // so the shot stays put.
        if (length > 1e-5f)
        {
            Transform.Position += offset / length * (10f * Time.DeltaTime);
        }
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        // One touch may bring several contacts; a shot already ended takes nothing from a second
        // unit.
        if (!IsDestroyed && other.GetComponent<BareUnit>() is { } unit)
        {
            unit.Hit();
            Destroy(SceneObject);
        }
    }
}

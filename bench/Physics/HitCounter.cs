using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Bench.Physics;

/// <summary>Counts trigger contacts begun, so the contact calls are part of what is measured.</summary>
internal sealed class HitCounter : Behaviour
{
    public static long Hits { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;
}

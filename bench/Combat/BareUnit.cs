using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Bench.Combat;

/// <summary>The baseline's enemy: walks to the centre and counts the hits that end it, nothing more.</summary>
public sealed class BareUnit : Behaviour
{
    public int hitsLeft = 3;

    protected internal override void Update()
    {
        Vector3 offset = -Transform.Position;
        float length = offset.Length();
        if (length > 1e-5f)
        {
            Transform.Position += offset / length * (2f * Time.DeltaTime);
        }
    }

    public void Hit()
    {
        if (--hitsLeft == 0)
        {
            Destroy(SceneObject);
        }
    }
}

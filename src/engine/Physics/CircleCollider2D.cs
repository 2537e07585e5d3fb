using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>A circle; its radius scales with the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [Serialized]
    [NotNegative]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Circle;

    private protected override void UpdateShape(Vector2 absScale)
    {
        float r = MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Y);
        halfExtents = new Vector2(r, r);
    }
}

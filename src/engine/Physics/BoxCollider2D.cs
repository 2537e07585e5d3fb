using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>An axis-aligned box; its size scales with the transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [Serialized]
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    private protected override void UpdateShape(Vector2 absScale)
    {
        halfExtents = new Vector2(MathF.Abs(size.X) * absScale.X * 0.5f, MathF.Abs(size.Y) * absScale.Y * 0.5f);
    }
}

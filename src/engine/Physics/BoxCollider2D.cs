using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// A box; its size scales with the transform. Contacts are found axis-aligned: a box turned about z takes part
/// as the upright box that bounds it, and <see cref="TouchesCircle"/> tells whether a circle meets the turned box itself.
/// </summary>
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

    private Vector2 turnedHalf;
    private Vector2 axisX = Vector2.UnitX;

    private protected override void UpdateShape(Vector2 absScale)
    {
        turnedHalf = new Vector2(MathF.Abs(size.X) * absScale.X * 0.5f, MathF.Abs(size.Y) * absScale.Y * 0.5f);
        float radians = Transform.FlatAngleRadians;
        axisX = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // Quarter turns stay exact: their bounding box is the box itself.
        if (MathF.Abs(axisX.Y) < 1e-6f)
        {
            axisX = new Vector2(MathF.Sign(axisX.X), 0f);
        }
        else if (MathF.Abs(axisX.X) < 1e-6f)
        {
            axisX = new Vector2(0f, MathF.Sign(axisX.Y));
        }

        halfExtents = new Vector2(
            (MathF.Abs(axisX.X) * turnedHalf.X) + (MathF.Abs(axisX.Y) * turnedHalf.Y),
            (MathF.Abs(axisX.Y) * turnedHalf.X) + (MathF.Abs(axisX.X) * turnedHalf.Y));
    }

    /// <summary>Whether the box is turned off the axes, so that its contacts come from its bounding box.</summary>
    public bool IsTurned
    {
        get
        {
            Sync();
            return axisX.X != 0f && axisX.Y != 0f;
        }
    }

    /// <summary>Whether a circle in world units touches the box as turned by its transform.</summary>
    public bool TouchesCircle(Vector2 point, float radius)
    {
        Sync();
        Vector2 d = point - center;
        var local = new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, new Vector2(-axisX.Y, axisX.X)));
        Vector2 nearest = Vector2.Clamp(local, -turnedHalf, turnedHalf);
        return Vector2.DistanceSquared(local, nearest) <= radius * radius;
    }
}

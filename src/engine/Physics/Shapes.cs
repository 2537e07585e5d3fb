using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>Overlap depth between two shapes; positive means they overlap by that much.</summary>
internal static class Shapes
{
    /// <summary>
    /// How far <paramref name="b"/> reaches into <paramref name="a"/> (negative: the gap between them),
    /// with <paramref name="normal"/> the unit direction from a towards b along which to separate them.
    /// </summary>
    public static float Penetration(Collider2D a, Vector2 ca, Collider2D b, Vector2 cb, out Vector2 normal)
    {
        if (a.Kind == ShapeKind.Circle)
        {
            return b.Kind == ShapeKind.Circle
                ? CircleCircle(ca, a.worldRadius, cb, b.worldRadius, out normal)
                : CircleBox(ca, a.worldRadius, cb, b.halfExtents, out normal);
        }

        if (b.Kind == ShapeKind.Circle)
        {
            float depth = CircleBox(cb, b.worldRadius, ca, a.halfExtents, out normal);
            normal = -normal;
            return depth;
        }

        return BoxBox(ca, a.halfExtents, cb, b.halfExtents, out normal);
    }

    /// <summary>The depth of a query circle into a collider; only its sign matters to callers.</summary>
    public static float CircleInto(Vector2 point, float radius, Collider2D c, Vector2 cc) =>
        c.Kind == ShapeKind.Circle
            ? CircleCircle(point, radius, cc, c.worldRadius, out _)
            : CircleBox(point, radius, cc, c.halfExtents, out _);

    private static float CircleCircle(Vector2 ca, float ra, Vector2 cb, float rb, out Vector2 normal)
    {
        Vector2 d = cb - ca;
        float distance = d.Length();
        // Coincident centres still need a separating direction; a fixed one keeps the step deterministic.
        normal = distance > 1e-6f ? d / distance : Vector2.UnitX;
        return ra + rb - distance;
    }

    private static float CircleBox(Vector2 circle, float r, Vector2 box, Vector2 half, out Vector2 normal)
    {
        Vector2 local = circle - box;
        Vector2 clamped = Vector2.Clamp(local, -half, half);
        if (clamped == local)
        {
            // Centre inside the box: leave through the nearest face.
            float ox = half.X - MathF.Abs(local.X);
            float oy = half.Y - MathF.Abs(local.Y);
            if (ox < oy)
            {
                normal = new Vector2(local.X < 0f ? 1f : -1f, 0f);
                return ox + r;
            }

            normal = new Vector2(0f, local.Y < 0f ? 1f : -1f);
            return oy + r;
        }

        Vector2 diff = local - clamped;
        float distance = diff.Length();
        normal = -diff / distance;
        return r - distance;
    }

    private static float BoxBox(Vector2 ca, Vector2 ha, Vector2 cb, Vector2 hb, out Vector2 normal)
    {
        Vector2 d = cb - ca;
        float ox = ha.X + hb.X - MathF.Abs(d.X);
        float oy = ha.Y + hb.Y - MathF.Abs(d.Y);
        if (ox < oy)
        {
            normal = new Vector2(d.X < 0f ? -1f : 1f, 0f);
            return ox;
        }

        normal = new Vector2(0f, d.Y < 0f ? -1f : 1f);
        return oy;
    }
}

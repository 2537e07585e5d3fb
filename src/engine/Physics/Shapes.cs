using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>Overlap depth between two shapes; positive means they overlap by that much.</summary>
internal static class Shapes
{
    /// <summary>
    /// How far shape b reaches into shape a (negative: the gap between them), with <paramref name="normal"/>
    /// the unit direction from a towards b along which to separate them. Shapes are given by centre and
    /// half extents; a circle's radius is its half width.
    /// </summary>
    public static float Penetration(bool circleA, Vector2 ca, Vector2 ha, bool circleB, Vector2 cb, Vector2 hb, out Vector2 normal)
    {
        if (circleA)
        {
            return circleB
                ? CircleCircle(ca, ha.X, cb, hb.X, out normal)
                : CircleBox(ca, ha.X, cb, hb, out normal);
        }

        if (circleB)
        {
            float depth = CircleBox(cb, hb.X, ca, ha, out normal);
            normal = -normal;
            return depth;
        }

        return BoxBox(ca, ha, cb, hb, out normal);
    }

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

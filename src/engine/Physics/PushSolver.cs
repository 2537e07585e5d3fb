using System.Numerics;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Pushes dynamic bodies out of solid overlaps: a few passes over the close pairs, each seeing the
/// pushes so far, so a crowd settles instead of every neighbour pushing through the next. Two dynamic
/// bodies share a push; a dynamic body against anything else takes all of it.
/// </summary>
internal sealed class PushSolver
{
    private readonly ShapeTable shapes;
    private Vector2[] pushes = new Vector2[32];
    private int[] pairs = new int[128];
    private int pairCount;

    public PushSolver(ShapeTable shapes)
    {
        this.shapes = shapes;
    }

    public void Clear() => pairCount = 0;

    public void AddPair(int i, int j)
    {
        if (pairCount + 2 > pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
        }

        pairs[pairCount++] = i;
        pairs[pairCount++] = j;
    }

    /// <summary>Runs the passes and leaves each moved body's total in its pending push; false when nothing was close.</summary>
    public bool Solve(PhysicsRoster roster, int iterations)
    {
        if (pairCount == 0)
        {
            return false;
        }

        int bodyCount = roster.BodySlots;
        if (pushes.Length < bodyCount)
        {
            pushes = new Vector2[Math.Max(bodyCount, pushes.Length * 2)];
        }

        Array.Clear(pushes, 0, bodyCount);
        for (int iteration = 0; iteration < iterations; iteration++)
        {
            for (int k = 0; k < pairCount; k += 2)
            {
                SolvePair(pairs[k], pairs[k + 1]);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            if (pushes[i] != Vector2.Zero && roster.Body(i) is { } body)
            {
                body.pendingPush = pushes[i];
            }
        }

        return true;
    }

    private void SolvePair(int i, int j)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        int bodyA = a.BodySlot;
        int bodyB = b.BodySlot;
        Vector2 ca = (a.Low + a.High) * 0.5f;
        Vector2 cb = (b.Low + b.High) * 0.5f;
        if (bodyA >= 0)
        {
            ca += pushes[bodyA];
        }

        if (bodyB >= 0)
        {
            cb += pushes[bodyB];
        }

        float depth = Shapes.Penetration(
            (a.Flags & ShapeTable.CircleFlag) != 0, ca, (a.High - a.Low) * 0.5f,
            (b.Flags & ShapeTable.CircleFlag) != 0, cb, (b.High - b.Low) * 0.5f,
            out Vector2 normal);
        if (depth <= 0f)
        {
            return;
        }

        bool pushA = (a.Flags & ShapeTable.PushedFlag) != 0;
        bool pushB = (b.Flags & ShapeTable.PushedFlag) != 0;
        if (pushA && pushB)
        {
            Vector2 half = normal * (depth * 0.5f);
            pushes[bodyA] -= half;
            pushes[bodyB] += half;
        }
        else if (pushA)
        {
            pushes[bodyA] -= normal * depth;
        }
        else
        {
            pushes[bodyB] += normal * depth;
        }
    }
}

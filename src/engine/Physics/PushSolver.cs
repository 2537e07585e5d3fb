using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// Pushes dynamic bodies out of solid overlaps: a few passes over the close pairs, each seeing the
/// pushes so far, so a crowd settles instead of every neighbour pushing through the next. Two dynamic
/// bodies share a push; a dynamic body against anything else takes all of it. Circle pairs, the
/// crowd's bulk, run on flat records; pairs with a box go through the general shape test.
/// </summary>
internal sealed class PushSolver
{
    private const int Runs = 8;

    private readonly ShapeTable shapes;
    private Vector2[] pushes = new Vector2[32];
    private CirclePair[] staged = new CirclePair[64];
    private int[] stagedKeys = new int[64];
    private long[] stagedSlots = new long[64];
    private long[] generalSlots = new long[16];
    private int generalCount;
    private int stagedCount;
    private CirclePair[] pairs = new CirclePair[64];
    private int[] starts = new int[65];
    private long[] orderKeys = new long[64];
    private int runLength;

    public PushSolver(ShapeTable shapes)
    {
        this.shapes = shapes;
    }

    public void Clear() => stagedCount = 0;

    /// <summary>
    /// Queues a pair, kept when <paramref name="close"/> (written either way, so the caller needs no
    /// branch); pairs are solved in the order of their first moving slot, whatever order they came in.
    /// </summary>
    public void AddPair(int i, int j, bool close)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        if (stagedCount == staged.Length)
        {
            Array.Resize(ref staged, stagedCount * 2);
            Array.Resize(ref stagedKeys, stagedCount * 2);
            Array.Resize(ref stagedSlots, stagedCount * 2);
        }

        bool movingA = (a.Flags & ShapeTable.MovingFlag) != 0;
        bool movingB = (b.Flags & ShapeTable.MovingFlag) != 0;
        stagedKeys[stagedCount] = movingA && (!movingB || i < j) ? i : j;
        bool pushA = (a.Flags & ShapeTable.PushedFlag) != 0;
        bool pushB = (b.Flags & ShapeTable.PushedFlag) != 0;
        float share = pushA && pushB ? 0.5f : 1f;
        stagedSlots[stagedCount] = ((long)i << 32) | (uint)j;
        staged[stagedCount] = new CirclePair
        {
            Gap = b.Center - a.Center,
            Reach = a.Half.X + b.Half.X,
            ShareA = pushA ? share : 0f,
            ShareB = pushB ? share : 0f,
            PushA = pushA ? a.BodySlot : -1,
            PushB = pushB ? b.BodySlot : -1,
            General = (a.Flags & b.Flags & ShapeTable.CircleFlag) == 0 ? 0 : -1,
        };
        stagedCount += close ? 1 : 0;
    }

    /// <summary>Runs the passes and leaves each moved body's total in its pending push; false when nothing was close.</summary>
    public bool Solve(PhysicsRoster roster, int iterations)
    {
        if (stagedCount == 0)
        {
            return false;
        }

        int bodyCount = roster.BodySlots;
        if (pushes.Length < bodyCount + 1)
        {
            pushes = new Vector2[Math.Max(bodyCount + 1, pushes.Length * 2)];
        }

        Array.Clear(pushes, 0, bodyCount + 1);
        Order(bodyCount);
        // A pass that pushes nothing leaves every later pass the same, so the rest are skipped.
        for (int iteration = 0; iteration < iterations && Pass(); iteration++)
        {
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

    /// <summary>
    /// Counting-sorts the queued pairs by their first moving slot into <see cref="pairs"/>: a sweep in
    /// slot order settles a crowd better than the grid's bucket order.
    /// </summary>
    private void Order(int spare)
    {
        int slots = shapes.Count;
        if (starts.Length < slots + 1)
        {
            starts = new int[Math.Max(slots + 1, starts.Length * 2)];
        }

        runLength = (stagedCount + Runs - 1) / Runs;
        if (pairs.Length < runLength * Runs)
        {
            pairs = new CirclePair[Math.Max(runLength * Runs, staged.Length)];
        }

        Array.Clear(starts, 0, slots + 1);
        for (int k = 0; k < stagedCount; k++)
        {
            starts[stagedKeys[k] + 1]++;
        }

        for (int s = 0; s < slots; s++)
        {
            starts[s + 1] += starts[s];
        }

        if (orderKeys.Length < pairs.Length)
        {
            orderKeys = new long[pairs.Length];
        }

        generalCount = 0;
        for (int k = 0; k < stagedCount; k++)
        {
            int at = starts[stagedKeys[k]]++;
            ref CirclePair pair = ref pairs[at];
            pair = staged[k];
            pair.PushA = pair.PushA < 0 ? spare : pair.PushA;
            pair.PushB = pair.PushB < 0 ? spare : pair.PushB;
            long pairSlots = stagedSlots[k];
            if (pair.General >= 0)
            {
                if (generalCount == generalSlots.Length)
                {
                    Array.Resize(ref generalSlots, generalCount * 2);
                }

                pair.General = generalCount;
                generalSlots[generalCount++] = pairSlots;
            }

            int other = (int)(pairSlots >> 32) + (int)pairSlots - stagedKeys[k];
            orderKeys[at] = ((long)stagedKeys[k] << 32) | (uint)~other;
        }

        for (int k = 1; k < stagedCount; k++)
        {
            long key = orderKeys[k];
            if (orderKeys[k - 1] <= key)
            {
                continue;
            }

            CirclePair pair = pairs[k];
            int m = k - 1;
            while (m >= 0 && orderKeys[m] > key)
            {
                orderKeys[m + 1] = orderKeys[m];
                pairs[m + 1] = pairs[m];
                m--;
            }

            orderKeys[m + 1] = key;
            pairs[m + 1] = pair;
        }

        var idle = new CirclePair { Gap = Vector2.UnitX, PushA = spare, PushB = spare, General = -1 };
        Array.Fill(pairs, idle, stagedCount, (runLength * Runs) - stagedCount);
    }

    /// <summary>
    /// One pass over the pairs, in eight interleaved runs of the sorted list: consecutive pairs of one run
    /// mostly share a body, so each waits on the last one's square root; eight runs side by side give the
    /// processor independent work while it waits. The list is padded with pairs that never push, so every
    /// run has the same length.
    /// </summary>
    private bool Pass()
    {
        bool pushed = false;
        int run = runLength;
        CirclePair[] list = pairs;
        for (int k = 0; k < run; k++)
        {
            pushed |= Solve(ref list[k]);
            pushed |= Solve(ref list[k + run]);
            pushed |= Solve(ref list[k + (2 * run)]);
            pushed |= Solve(ref list[k + (3 * run)]);
            pushed |= Solve(ref list[k + (4 * run)]);
            pushed |= Solve(ref list[k + (5 * run)]);
            pushed |= Solve(ref list[k + (6 * run)]);
            pushed |= Solve(ref list[k + (7 * run)]);
        }

        return pushed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Solve(ref CirclePair pair)
    {
        if (pair.General >= 0)
        {
            long slots = generalSlots[pair.General];
            return SolvePair((int)(slots >> 32), (int)slots);
        }

        Vector2[] p = pushes;
        Vector2 d = pair.Gap + p[pair.PushB] - p[pair.PushA];
        float distanceSquared = d.LengthSquared();
        if (distanceSquared <= 1e-12f)
        {
            // Coincident centres still need a separating direction; a fixed one keeps the step deterministic.
            p[pair.PushA] -= Vector2.UnitX * (pair.Reach * pair.ShareA);
            p[pair.PushB] += Vector2.UnitX * (pair.Reach * pair.ShareB);
            return true;
        }

        // Whether a pair still overlaps is a coin toss the processor cannot guess, so apart pairs take a
        // push of zero instead of a branch: along d by depth / distance, which is reach / distance - 1.
        float stretch = MathF.Max(pair.Reach / MathF.Sqrt(distanceSquared) - 1f, 0f);
        p[pair.PushA] -= d * (stretch * pair.ShareA);
        p[pair.PushB] += d * (stretch * pair.ShareB);
        return stretch > 0f;
    }

    private bool SolvePair(int i, int j)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        int bodyA = a.BodySlot;
        int bodyB = b.BodySlot;
        Vector2 ca = a.Center;
        Vector2 cb = b.Center;
        if (bodyA >= 0)
        {
            ca += pushes[bodyA];
        }

        if (bodyB >= 0)
        {
            cb += pushes[bodyB];
        }

        float depth = Shapes.Penetration(
            (a.Flags & ShapeTable.CircleFlag) != 0, ca, a.Half,
            (b.Flags & ShapeTable.CircleFlag) != 0, cb, b.Half,
            out Vector2 normal);
        if (depth <= 0f)
        {
            return false;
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

        return true;
    }
}

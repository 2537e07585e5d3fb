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
    private CirclePair[] pairs = new CirclePair[64];

    // Each pair's place in the solving order: its first moving slot, then its other slot from the top down.
    private long[] orderKeys = new long[64];
    private int pairCount;

    // Pairs whose lower slot does not move, which belong in their higher slot's turn.
    private int lateCount;
    private CirclePair[] sortedPairs = new CirclePair[64];
    private long[] sortedKeys = new long[64];
    private long[] generalSlots = new long[16];
    private int generalCount;
    private int spare;
    private int runLength;

    public PushSolver(ShapeTable shapes)
    {
        this.shapes = shapes;
    }

    /// <summary>Starts a step's list; <paramref name="bodySlots"/> is the slot past the last body, which sides never pushed point at.</summary>
    public void Clear(int bodySlots)
    {
        pairCount = 0;
        generalCount = 0;
        lateCount = 0;
        spare = bodySlots;
    }

    /// <summary>
    /// Queues a pair, kept when <paramref name="close"/> (written either way, so the caller needs no
    /// branch). Pairs come by lower slot, <paramref name="i"/>, then by <paramref name="j"/> (see <see cref="Order"/>).
    /// </summary>
    public void AddPair(int i, int j, bool close)
    {
        ref SlotShape a = ref shapes[i];
        ref SlotShape b = ref shapes[j];
        if (pairCount == pairs.Length)
        {
            Grow(pairCount + 1);
        }

        // Which sides are pushed varies from pair to pair with no pattern, so it is worked out without a
        // branch: 1 or 0 a side, halved when both are.
        int pushA = (a.Flags / ShapeTable.PushedFlag) & 1;
        int pushB = (b.Flags / ShapeTable.PushedFlag) & 1;
        float both = pushA * pushB;
        int keepA = -pushA;
        int keepB = -pushB;
        int general = -1;
        if ((a.Flags & b.Flags & ShapeTable.CircleFlag) == 0)
        {
            if (generalCount == generalSlots.Length)
            {
                Array.Resize(ref generalSlots, generalCount * 2);
            }

            general = generalCount;
            generalSlots[generalCount] = ((long)i << 32) | (uint)j;
            generalCount += close ? 1 : 0;
        }

        // A pair is solved in the turn of its first moving slot, i unless that one does not move.
        int movesA = -((a.Flags / ShapeTable.MovingFlag) & 1);
        int key = (i & movesA) | (j & ~movesA);
        int other = (j & movesA) | (i & ~movesA);
        orderKeys[pairCount] = ((long)key << 32) | (uint)~other;
        lateCount += close & (movesA == 0) ? 1 : 0;
        pairs[pairCount] = new CirclePair
        {
            Gap = b.Center - a.Center,
            Reach = a.Half.X + b.Half.X,
            ShareA = pushA - (0.5f * both),
            ShareB = pushB - (0.5f * both),
            PushA = (a.BodySlot & keepA) | (spare & ~keepA),
            PushB = (b.BodySlot & keepB) | (spare & ~keepB),
            General = general,
        };
        pairCount += close ? 1 : 0;
    }

    /// <summary>Runs the passes and leaves each moved body's total in its pending push; false when nothing was close.</summary>
    public bool Solve(PhysicsRoster roster, int iterations)
    {
        if (pairCount == 0)
        {
            return false;
        }

        int bodyCount = roster.BodySlots;
        if (pushes.Length < bodyCount + 1)
        {
            pushes = new Vector2[Math.Max(bodyCount + 1, pushes.Length * 2)];
        }

        Array.Clear(pushes, 0, bodyCount + 1);
        Order();
        Pad();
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
    /// Puts the pairs in the order of their keys: by first moving slot, as a sweep in slot order settles
    /// a crowd better than the grid's bucket order and does not depend on the grid, and within one slot's
    /// turn from the highest other slot down. The broad phase hands pairs over by lower slot, other slot
    /// rising, so each run sharing a lower slot is turned round, and the few whose lower slot does not
    /// move (a wall or a still trigger registered before the shape) are merged into their later turn.
    /// </summary>
    private void Order()
    {
        if (lateCount == 0)
        {
            ReverseRuns(pairCount);
            return;
        }

        int kept = 0;
        int late = 0;
        for (int k = 0; k < pairCount; k++)
        {
            long key = orderKeys[k];
            if (~(int)key < (int)(key >> 32))
            {
                sortedKeys[late] = key;
                sortedPairs[late++] = pairs[k];
                continue;
            }

            orderKeys[kept] = key;
            pairs[kept++] = pairs[k];
        }

        ReverseRuns(kept);
        InsertionSort(sortedKeys, sortedPairs, late);
        // The late pairs sit at the front of the spare arrays; merging from the back never writes over one not yet read.
        int m = kept - 1;
        int l = late - 1;
        for (int to = kept + late - 1; to >= 0; to--)
        {
            if (l >= 0 && (m < 0 || sortedKeys[l] > orderKeys[m]))
            {
                sortedKeys[to] = sortedKeys[l];
                sortedPairs[to] = sortedPairs[l--];
            }
            else
            {
                sortedKeys[to] = orderKeys[m];
                sortedPairs[to] = pairs[m--];
            }
        }

        (orderKeys, sortedKeys) = (sortedKeys, orderKeys);
        (pairs, sortedPairs) = (sortedPairs, pairs);
    }

    /// <summary>Turns round each run of pairs sharing a first slot, so its other slots fall instead of rise.</summary>
    private void ReverseRuns(int count)
    {
        long[] keys = orderKeys;
        for (int start = 0; start < count;)
        {
            int end = start + 1;
            while (end < count && (keys[end] >> 32) == (keys[start] >> 32))
            {
                end++;
            }

            if (end - start > 1)
            {
                keys.AsSpan(start, end - start).Reverse();
                pairs.AsSpan(start, end - start).Reverse();
            }

            start = end;
        }
    }

    private static void InsertionSort(long[] keys, CirclePair[] items, int count)
    {
        for (int k = 1; k < count; k++)
        {
            long key = keys[k];
            if (keys[k - 1] <= key)
            {
                continue;
            }

            CirclePair item = items[k];
            int m = k - 1;
            while (m >= 0 && keys[m] > key)
            {
                keys[m + 1] = keys[m];
                items[m + 1] = items[m];
                m--;
            }

            keys[m + 1] = key;
            items[m + 1] = item;
        }
    }

    /// <summary>Pads the list with pairs that never push, so it splits into <see cref="Runs"/> runs of one length.</summary>
    private void Pad()
    {
        runLength = (pairCount + Runs - 1) / Runs;
        if (pairs.Length < runLength * Runs)
        {
            Grow(runLength * Runs);
        }

        var idle = new CirclePair { Gap = Vector2.UnitX, PushA = spare, PushB = spare, General = -1 };
        Array.Fill(pairs, idle, pairCount, (runLength * Runs) - pairCount);
    }

    /// <summary>The pairs, their keys and the spares to sort them into keep one length, at least doubling, so a growing crowd settles its buffers in a few steps.</summary>
    private void Grow(int needed)
    {
        int size = Math.Max(needed, pairs.Length * 2);
        Array.Resize(ref pairs, size);
        Array.Resize(ref orderKeys, size);
        sortedPairs = new CirclePair[size];
        sortedKeys = new long[size];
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

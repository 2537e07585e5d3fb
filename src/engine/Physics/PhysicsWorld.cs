using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Text;

namespace Quellmarch.Engine.Physics;

/// <summary>
/// The arcade physics of one world: colliders on a uniform spatial hash, bodies moved by their velocity,
/// dynamic bodies pushed out of solid contacts, trigger and collision calls found by comparing this
/// step's touching pairs with the last step's, and circle queries. Nothing is allocated per step once
/// the buffers have grown to the scene's size.
/// <para>Order of a step: bodies move by velocity → colliders take their transforms' placement → grid
/// rebuilt → touching pairs found → solid overlaps pushed apart → contact calls.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Solid contacts keep touching within this gap, so resting shapes do not flicker between begin and end.</summary>
    public const float ContactSkin = 0.01f;

    /// <summary>
    /// Pairs this close are handed to the solver even when apart, since pushing one neighbour out can
    /// drive it into the next within the same step.
    /// </summary>
    public const float SolverMargin = 0.1f;

    private const byte TakesPartFlag = 1;
    private const byte MovingFlag = 2;
    private const byte PushedFlag = 4;
    private const byte TriggerFlag = 8;
    private const byte CircleFlag = 16;

    private readonly int[] layerCollisions = new int[32];
    private readonly SpatialHash grid = new();
    private readonly ContactTracker contacts;
    private Collider2D?[] colliders = new Collider2D?[64];
    private int colliderCount;
    private int removedColliders;
    private Body2D?[] bodies = new Body2D?[32];
    private int bodyCount;
    private int removedBodies;
    private int nextId = 1;
    // What the pair search, solver and queries read, one entry per collider slot, refreshed when the grid is built.
    private SlotShape[] shapes = new SlotShape[64];
    private SceneObject?[] owners = new SceneObject?[64];
    private Body2D?[] ownerBodies = new Body2D?[64];
    private int[] queryStamps = new int[64];
    private Vector2[] pushes = new Vector2[32];
    private int[] solidPairs = new int[128];
    private int solidPairCount;
    private int[] queryHits = new int[64];
    private int queryStamp;
    private bool gridDirty = true;
    private bool bodiesDirty;
    private int gridChange;
    private float gridSlack;
    private float cellSize = 2f;

    internal PhysicsWorld(World world)
    {
        contacts = new ContactTracker(world);
        Array.Fill(layerCollisions, -1);
    }

    /// <summary>Side of a grid cell in world units; about twice the size of a typical moving shape works best.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                cellSize = value;
                gridDirty = true;
            }
            else
            {
                Log.Warning($"Physics cell size must be a positive number, not {NumberFormat.General(value)}; kept {NumberFormat.General(cellSize)}.");
            }
        }
    }

    /// <summary>How many times per step solid overlaps are pushed apart; more settles crowds better.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliderCount - removedColliders;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => contacts.LiveCount;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= 32 || layerB is < 0 or >= 32)
        {
            Log.Warning($"IgnoreLayerCollision: layers must be 0..31, not {layerA} and {layerB}.");
            return;
        }

        if (ignore)
        {
            layerCollisions[layerA] &= ~(1 << layerB);
            layerCollisions[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1 << layerB;
            layerCollisions[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and < 32 && layerB is >= 0 and < 32 && (layerCollisions[layerA] & (1 << layerB)) == 0;

    /// <summary>The first collider (in registration order) overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        int found = Query(point, radius, layerMask);
        return found == 0 ? null : colliders[queryHits[0]];
    }

    /// <summary>Every collider overlapping the circle, in registration order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        int found = Query(point, radius, layerMask);
        var result = new Collider2D[found];
        for (int i = 0; i < found; i++)
        {
            result[i] = colliders[queryHits[i]]!;
        }

        return result;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders overlapping the circle, in registration order,
    /// and returns how many it wrote; those that do not fit are left out.
    /// </summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[]? results, int layerMask = Physics2D.AllLayers)
    {
        if (results is null)
        {
            Log.Error("OverlapCircleNonAlloc needs a results array; got null.");
            return 0;
        }

        int found = Math.Min(Query(point, radius, layerMask), results.Length);
        for (int i = 0; i < found; i++)
        {
            results[i] = colliders[queryHits[i]]!;
        }

        return found;
    }

    /// <summary>Advances the simulation by one fixed step and delivers its contact calls.</summary>
    public void Step(float fixedDelta)
    {
        RemoveDestroyed();
        Compact();
        ResolveBodies();
        MoveBodies(fixedDelta);
        BuildGrid();
        contacts.BeginStep();
        FindPairs();
        Solve();
        contacts.EndStep();
    }

    /// <summary>A shape changed size or offset without its transform moving; queries must rebuild.</summary>
    internal void ShapeChanged() => gridDirty = true;

    internal void AddCollider(Collider2D collider)
    {
        if (collider.slot >= 0)
        {
            return;
        }

        if (colliderCount == colliders.Length)
        {
            Array.Resize(ref colliders, colliderCount * 2);
        }

        collider.id = nextId++;
        collider.slot = colliderCount;
        collider.body = collider.FindBody();
        colliders[colliderCount++] = collider;
        gridDirty = true;
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (collider.slot < 0)
        {
            return;
        }

        colliders[collider.slot] = null;
        collider.slot = -1;
        removedColliders++;
        gridDirty = true;
        contacts.Prune();
    }

    internal void AddBody(Body2D body)
    {
        if (body.slot >= 0)
        {
            return;
        }

        if (bodyCount == bodies.Length)
        {
            Array.Resize(ref bodies, bodyCount * 2);
        }

        body.slot = bodyCount;
        bodies[bodyCount++] = body;
        bodiesDirty = true;
        gridDirty = true;
    }

    internal void RemoveBody(Body2D body)
    {
        if (body.slot < 0)
        {
            return;
        }

        bodies[body.slot] = null;
        body.slot = -1;
        body.pendingPush = Vector2.Zero;
        removedBodies++;
        bodiesDirty = true;
        gridDirty = true;
    }

    /// <summary>Destroyed objects keep their colliders registered until the end of the frame; they leave at once here.</summary>
    private void RemoveDestroyed()
    {
        for (int i = 0; i < colliderCount; i++)
        {
            if (colliders[i] is { IsDestroyed: true } dead)
            {
                RemoveCollider(dead);
            }
        }
    }

    private void Compact()
    {
        if (removedColliders > 0)
        {
            int kept = 0;
            for (int i = 0; i < colliderCount; i++)
            {
                if (colliders[i] is { } c)
                {
                    c.slot = kept;
                    colliders[kept++] = c;
                }
            }

            Array.Clear(colliders, kept, colliderCount - kept);
            Array.Clear(owners, 0, Math.Min(owners.Length, colliderCount));
            Array.Clear(ownerBodies, 0, Math.Min(ownerBodies.Length, colliderCount));
            colliderCount = kept;
            removedColliders = 0;
        }

        if (removedBodies > 0)
        {
            int kept = 0;
            for (int i = 0; i < bodyCount; i++)
            {
                if (bodies[i] is { } b)
                {
                    b.slot = kept;
                    bodies[kept++] = b;
                }
            }

            Array.Clear(bodies, kept, bodyCount - kept);
            bodyCount = kept;
            removedBodies = 0;
        }
    }

    private void ResolveBodies()
    {
        if (!bodiesDirty)
        {
            return;
        }

        bodiesDirty = false;
        for (int i = 0; i < colliderCount; i++)
        {
            if (colliders[i] is { } c)
            {
                c.body = c.FindBody();
            }
        }
    }

    private void MoveBodies(float dt)
    {
        for (int i = 0; i < bodyCount; i++)
        {
            if (bodies[i] is { Simulated: true, IsMovable: true } b && b.Velocity != Vector2.Zero)
            {
                Move(b.Transform, b.Velocity * dt);
            }
        }
    }

    private static void Move(Transform t, Vector2 delta)
    {
        if (t.Parent is null)
        {
            Vector3 local = t.LocalPosition;
            t.LocalPosition = new Vector3(local.X + delta.X, local.Y + delta.Y, local.Z);
            return;
        }

        Vector3 p = t.Position;
        t.Position = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
    }

    private static bool TakesPart(Collider2D? c) => c is not null && !c.IsDestroyed && c.IsSimulated;

    private void BuildGrid()
    {
        EnsureShapeCapacity(colliderCount);
        int entries = 0;
        for (int i = 0; i < colliderCount; i++)
        {
            Collider2D? c = colliders[i];
            if (!TakesPart(c))
            {
                shapes[i].Flags = 0;
                continue;
            }

            c!.Sync();
            shapes[i].Flags = (byte)(TakesPartFlag
                | (c.IsMoving ? MovingFlag : 0)
                | (c.IsPushed ? PushedFlag : 0)
                | (c.IsTrigger ? TriggerFlag : 0)
                | (c.Kind == ShapeKind.Circle ? CircleFlag : 0));
            int layer = c.SceneObject.Layer & 31;
            shapes[i].LayerBit = 1 << layer;
            shapes[i].LayerMask = layerCollisions[layer];
            owners[i] = c.SceneObject;
            ownerBodies[i] = c.body;
            shapes[i].BodySlot = c.body?.slot ?? -1;
            Vector2 low = c.center - c.halfExtents;
            Vector2 high = c.center + c.halfExtents;
            shapes[i].Low = low;
            shapes[i].High = high;
            int x0 = grid.Cell(low.X - SolverMargin);
            int y0 = grid.Cell(low.Y - SolverMargin);
            int x1 = grid.Cell(high.X + SolverMargin);
            int y1 = grid.Cell(high.Y + SolverMargin);
            shapes[i].Cells = (x0, y0, x1, y1);
            entries += (x1 - x0 + 1) * (y1 - y0 + 1);
        }

        grid.Begin(cellSize, entries);
        for (int i = 0; i < colliderCount; i++)
        {
            if (shapes[i].Flags == 0)
            {
                continue;
            }

            (int x0, int y0, int x1, int y1) = shapes[i].Cells;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    grid.Insert(x, y, i);
                }
            }
        }

        gridDirty = false;
        gridChange = Transform.ChangeCount;
        gridSlack = 0f;
    }

    private void EnsureShapeCapacity(int needed)
    {
        if (shapes.Length >= needed)
        {
            return;
        }

        int size = Math.Max(needed, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref ownerBodies, size);
        Array.Resize(ref queryStamps, size);
    }

    private void FindPairs()
    {
        solidPairCount = 0;
        for (int i = 0; i < colliderCount; i++)
        {
            if ((shapes[i].Flags & MovingFlag) == 0)
            {
                continue;
            }

            (int x0, int y0, int x1, int y1) = shapes[i].Cells;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = grid.First(x, y); e >= 0; e = grid.Next(e))
                    {
                        int j = grid.Item(e);
                        if (j == i || (j < i && (shapes[j].Flags & MovingFlag) != 0))
                        {
                            continue;
                        }

                        // A pair sharing several cells is tested only in the first of them.
                        (int bx0, int by0, _, _) = shapes[j].Cells;
                        if (Math.Max(x0, bx0) != x || Math.Max(y0, by0) != y)
                        {
                            continue;
                        }

                        TestPair(i, j);
                    }
                }
            }
        }
    }

    private void TestPair(int i, int j)
    {
        Vector2 lowA = shapes[i].Low - new Vector2(SolverMargin);
        Vector2 highA = shapes[i].High + new Vector2(SolverMargin);
        if (lowA.X > shapes[j].High.X || shapes[j].Low.X > highA.X || lowA.Y > shapes[j].High.Y || shapes[j].Low.Y > highA.Y)
        {
            return;
        }

        if ((shapes[i].LayerMask & shapes[j].LayerBit) == 0 || owners[i] == owners[j]
            || (ownerBodies[i] is { } body && body == ownerBodies[j]))
        {
            return;
        }

        Collider2D a = colliders[i]!;
        Collider2D b = colliders[j]!;
        float depth = Shapes.Penetration(a, a.center, b, b.center, out _);
        if (((shapes[i].Flags | shapes[j].Flags) & TriggerFlag) != 0)
        {
            if (depth >= 0f)
            {
                contacts.Add(a, b, true);
            }

            return;
        }

        if (depth > -ContactSkin)
        {
            contacts.Add(a, b, false);
        }

        if (depth > -SolverMargin && ((shapes[i].Flags | shapes[j].Flags) & PushedFlag) != 0)
        {
            if (solidPairCount + 2 > solidPairs.Length)
            {
                Array.Resize(ref solidPairs, solidPairs.Length * 2);
            }

            solidPairs[solidPairCount++] = i;
            solidPairs[solidPairCount++] = j;
        }
    }

    private void Solve()
    {
        if (solidPairCount == 0)
        {
            return;
        }

        if (pushes.Length < bodyCount)
        {
            pushes = new Vector2[Math.Max(bodyCount, pushes.Length * 2)];
        }

        Array.Clear(pushes, 0, bodyCount);
        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (int k = 0; k < solidPairCount; k += 2)
            {
                SolvePair(solidPairs[k], solidPairs[k + 1]);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            if (pushes[i] != Vector2.Zero && bodies[i] is { } body)
            {
                body.pendingPush = pushes[i];
            }
        }

        ApplyPushes();
    }

    private void SolvePair(int i, int j)
    {
        int bodyA = shapes[i].BodySlot;
        int bodyB = shapes[j].BodySlot;
        Vector2 ca = (shapes[i].Low + shapes[i].High) * 0.5f;
        Vector2 cb = (shapes[j].Low + shapes[j].High) * 0.5f;
        if (bodyA >= 0)
        {
            ca += pushes[bodyA];
        }

        if (bodyB >= 0)
        {
            cb += pushes[bodyB];
        }

        float depth = Shapes.Penetration(
            (shapes[i].Flags & CircleFlag) != 0, ca, (shapes[i].High - shapes[i].Low) * 0.5f,
            (shapes[j].Flags & CircleFlag) != 0, cb, (shapes[j].High - shapes[j].Low) * 0.5f,
            out Vector2 normal);
        if (depth <= 0f)
        {
            return;
        }

        bool pushA = (shapes[i].Flags & PushedFlag) != 0;
        bool pushB = (shapes[j].Flags & PushedFlag) != 0;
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

    private void ApplyPushes()
    {
        // Shift the boxes the queries read by the same push, so they stay exact without a rebuild.
        for (int i = 0; i < colliderCount; i++)
        {
            if (shapes[i].Flags != 0 && ownerBodies[i] is { } body && body.pendingPush != Vector2.Zero)
            {
                shapes[i].Low += body.pendingPush;
                shapes[i].High += body.pendingPush;
            }
        }

        float slack = 0f;
        for (int i = 0; i < bodyCount; i++)
        {
            if (bodies[i] is not { } b || b.pendingPush == Vector2.Zero)
            {
                continue;
            }

            Vector2 push = b.pendingPush;
            b.pendingPush = Vector2.Zero;
            Move(b.Transform, push);
            slack = MathF.Max(slack, MathF.Max(MathF.Abs(push.X), MathF.Abs(push.Y)));
        }

        // The grid's cells still hold the shapes where they were before the push; queries reach that much further.
        gridChange = Transform.ChangeCount;
        gridSlack = slack;
    }

    private int Query(Vector2 point, float radius, int layerMask)
    {
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            Log.Warning($"OverlapCircle needs a finite point and a radius of 0 or more; got ({NumberFormat.General(point.X)}, {NumberFormat.General(point.Y)}) and {NumberFormat.General(radius)}.");
            return 0;
        }

        if (gridDirty || gridChange != Transform.ChangeCount)
        {
            Compact();
            ResolveBodies();
            BuildGrid();
        }

        queryStamp++;
        float reach = radius + gridSlack + SolverMargin;
        int x0 = grid.Cell(point.X - reach);
        int y0 = grid.Cell(point.Y - reach);
        int x1 = grid.Cell(point.X + reach);
        int y1 = grid.Cell(point.Y + reach);
        int found = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int e = grid.First(x, y); e >= 0; e = grid.Next(e))
                {
                    int slot = grid.Item(e);
                    if (queryStamps[slot] == queryStamp || (shapes[slot].LayerBit & layerMask) == 0 || shapes[slot].Flags == 0)
                    {
                        continue;
                    }

                    queryStamps[slot] = queryStamp;
                    if (!Touches(point, radius, slot) || colliders[slot] is not { IsDestroyed: false })
                    {
                        continue;
                    }

                    if (found == queryHits.Length)
                    {
                        Array.Resize(ref queryHits, found * 2);
                    }

                    queryHits[found++] = slot;
                }
            }
        }

        queryHits.AsSpan(0, found).Sort();
        return found;
    }

    /// <summary>Whether the query circle touches the shape in a slot, read from the grid's own copy of it.</summary>
    private bool Touches(Vector2 point, float radius, int slot)
    {
        Vector2 low = shapes[slot].Low;
        Vector2 high = shapes[slot].High;
        if ((shapes[slot].Flags & CircleFlag) != 0)
        {
            float reach = radius + (high.X - low.X) * 0.5f;
            return Vector2.DistanceSquared(point, (low + high) * 0.5f) <= reach * reach;
        }

        return Vector2.DistanceSquared(point, Vector2.Clamp(point, low, high)) <= radius * radius;
    }
}

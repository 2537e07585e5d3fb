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
    public int SolverIterations { get; set; } = 4;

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
                Transform t = b.Transform;
                Vector3 p = t.Position;
                t.Position = new Vector3(p.X + b.Velocity.X * dt, p.Y + b.Velocity.Y * dt, p.Z);
            }
        }
    }

    private static bool TakesPart(Collider2D? c) => c is not null && !c.IsDestroyed && c.IsSimulated;

    private void BuildGrid()
    {
        int entries = 0;
        for (int i = 0; i < colliderCount; i++)
        {
            Collider2D? c = colliders[i];
            if (TakesPart(c))
            {
                c!.Sync();
                entries += CellSpan(c, ContactSkin);
            }
        }

        grid.Begin(cellSize, entries);
        for (int i = 0; i < colliderCount; i++)
        {
            Collider2D? c = colliders[i];
            if (!TakesPart(c))
            {
                continue;
            }

            CellRange(c!, ContactSkin, out int x0, out int y0, out int x1, out int y1);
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

    private int CellSpan(Collider2D c, float margin)
    {
        CellRange(c, margin, out int x0, out int y0, out int x1, out int y1);
        return (x1 - x0 + 1) * (y1 - y0 + 1);
    }

    private void CellRange(Collider2D c, float margin, out int x0, out int y0, out int x1, out int y1)
    {
        Vector2 reach = c.halfExtents + new Vector2(margin);
        x0 = grid.Cell(c.center.X - reach.X);
        y0 = grid.Cell(c.center.Y - reach.Y);
        x1 = grid.Cell(c.center.X + reach.X);
        y1 = grid.Cell(c.center.Y + reach.Y);
    }

    private void FindPairs()
    {
        solidPairCount = 0;
        for (int i = 0; i < colliderCount; i++)
        {
            Collider2D? a = colliders[i];
            if (!TakesPart(a) || !a!.IsMoving)
            {
                continue;
            }

            CellRange(a, ContactSkin, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    for (int e = grid.First(x, y); e >= 0; e = grid.Next(e))
                    {
                        int j = grid.Item(e);
                        Collider2D b = colliders[j]!;
                        if (j == i || (j < i && b.IsMoving) || !FirstSharedCell(a, b, x, y))
                        {
                            continue;
                        }

                        TestPair(a, i, b, j);
                    }
                }
            }
        }
    }

    /// <summary>A pair sharing several cells is tested only in the cell holding the corner where their boxes start to overlap.</summary>
    private bool FirstSharedCell(Collider2D a, Collider2D b, int x, int y)
    {
        float left = MathF.Max(a.center.X - a.halfExtents.X, b.center.X - b.halfExtents.X) - ContactSkin;
        float bottom = MathF.Max(a.center.Y - a.halfExtents.Y, b.center.Y - b.halfExtents.Y) - ContactSkin;
        return grid.Cell(left) == x && grid.Cell(bottom) == y;
    }

    private void TestPair(Collider2D a, int i, Collider2D b, int j)
    {
        if (a.SceneObject == b.SceneObject || (a.body is not null && a.body == b.body))
        {
            return;
        }

        if ((layerCollisions[a.SceneObject.Layer & 31] & (1 << (b.SceneObject.Layer & 31))) == 0)
        {
            return;
        }

        float depth = Shapes.Penetration(a, a.center, b, b.center, out _);
        if (a.IsTrigger || b.IsTrigger)
        {
            if (depth >= 0f)
            {
                contacts.Add(a, b, true);
            }

            return;
        }

        if (depth <= -ContactSkin)
        {
            return;
        }

        contacts.Add(a, b, false);
        if (depth > 0f && (a.IsPushed || b.IsPushed))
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

        for (int iteration = 0; iteration < SolverIterations; iteration++)
        {
            for (int k = 0; k < solidPairCount; k += 2)
            {
                Collider2D a = colliders[solidPairs[k]]!;
                Collider2D b = colliders[solidPairs[k + 1]]!;
                float depth = Shapes.Penetration(a, a.SolvedCenter, b, b.SolvedCenter, out Vector2 normal);
                if (depth <= 0f)
                {
                    continue;
                }

                bool pushA = a.IsPushed;
                bool pushB = b.IsPushed;
                if (pushA && pushB)
                {
                    Vector2 half = normal * (depth * 0.5f);
                    a.body!.pendingPush -= half;
                    b.body!.pendingPush += half;
                }
                else if (pushA)
                {
                    a.body!.pendingPush -= normal * depth;
                }
                else
                {
                    b.body!.pendingPush += normal * depth;
                }
            }
        }

        ApplyPushes();
    }

    private void ApplyPushes()
    {
        float slack = 0f;
        for (int i = 0; i < bodyCount; i++)
        {
            if (bodies[i] is not { } b || b.pendingPush == Vector2.Zero)
            {
                continue;
            }

            Vector2 push = b.pendingPush;
            b.pendingPush = Vector2.Zero;
            Transform t = b.Transform;
            Vector3 p = t.Position;
            t.Position = new Vector3(p.X + push.X, p.Y + push.Y, p.Z);
            slack = MathF.Max(slack, MathF.Max(MathF.Abs(push.X), MathF.Abs(push.Y)));
        }

        // The grid still holds the shapes where they were before the push; queries reach that much further.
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
        float reach = radius + gridSlack + ContactSkin;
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
                    Collider2D? c = colliders[slot];
                    if (c is null || c.queryStamp == queryStamp || !TakesPart(c) || ((layerMask >> (c.SceneObject.Layer & 31)) & 1) == 0)
                    {
                        continue;
                    }

                    c.queryStamp = queryStamp;
                    c.Sync();
                    if (Shapes.CircleInto(point, radius, c, c.center) >= 0f)
                    {
                        if (found == queryHits.Length)
                        {
                            Array.Resize(ref queryHits, found * 2);
                        }

                        queryHits[found++] = slot;
                    }
                }
            }
        }

        queryHits.AsSpan(0, found).Sort();
        return found;
    }
}

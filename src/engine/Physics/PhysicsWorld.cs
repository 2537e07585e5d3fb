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

    private readonly LayerMatrix layers = new();
    private readonly PhysicsRoster roster = new();
    private readonly ShapeTable shapes = new();
    private readonly BroadPhase broadPhase = new();
    private readonly ContactTracker contacts;
    private readonly PushSolver solver;
    private readonly NarrowPhase narrowPhase;
    private readonly OverlapQuery query;
    private readonly World world;
    private bool gridDirty = true;
    private int gridChange;
    private float gridSlack;
    private float cellSize = 1f;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        contacts = new ContactTracker(world, roster);
        solver = new PushSolver(shapes);
        narrowPhase = new NarrowPhase(roster, shapes, contacts, solver);
        query = new OverlapQuery(shapes, broadPhase);
    }

    /// <summary>
    /// Side of a grid cell in world units; about the size of a typical moving shape (its box plus the
    /// solver's margin) works best. A shape whose box spans more than two cells each way goes on a short
    /// list that every query and every large neighbour reads, so crowds should fit the cells.
    /// </summary>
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
    public int SolverIterations { get; set; } = 9;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => roster.LiveColliders;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => contacts.LiveCount;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => layers.Ignore(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => layers.IsIgnored(layerA, layerB);

    /// <summary>The first collider (in registration order) overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        int found = Query(point, radius, layerMask);
        return found == 0 ? null : roster.Collider(query.Hit(0));
    }

    /// <summary>Every collider overlapping the circle, in registration order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Physics2D.AllLayers)
    {
        int found = Query(point, radius, layerMask);
        var result = new Collider2D[found];
        for (int i = 0; i < found; i++)
        {
            result[i] = roster.Collider(query.Hit(i))!;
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
            results[i] = roster.Collider(query.Hit(i))!;
        }

        return found;
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with every collider overlapping the circle, in
    /// registration order, and returns how many; a list kept by the caller stops allocating once it has
    /// grown to the crowd.
    /// </summary>
    public int OverlapCircle(Vector2 point, float radius, List<Collider2D>? results, int layerMask = Physics2D.AllLayers)
    {
        if (results is null)
        {
            Log.Error("OverlapCircle needs a results list; got null.");
            return 0;
        }

        results.Clear();
        int found = Query(point, radius, layerMask);
        for (int i = 0; i < found; i++)
        {
            results.Add(roster.Collider(query.Hit(i))!);
        }

        return found;
    }

    /// <summary>Advances the simulation by one fixed step and delivers its contact calls.</summary>
    public void Step(float fixedDelta)
    {
        RemoveDestroyed();
        Compact();
        roster.ResolveBodies();
        roster.MoveBodies(fixedDelta);
        BuildGrid();
        contacts.BeginStep();
        solver.Clear(roster.BodySlots);
        broadPhase.FindPairs(shapes, narrowPhase);
        if (solver.Solve(roster, SolverIterations))
        {
            ApplyPushes();
        }

        contacts.EndStep();
    }

    /// <summary>A shape changed size or offset without its transform moving; queries must rebuild.</summary>
    internal void ShapeChanged() => gridDirty = true;

    internal void AddCollider(Collider2D collider)
    {
        roster.Add(collider);
        gridDirty = true;
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (roster.Remove(collider))
        {
            gridDirty = true;
            if (collider.liveContacts > 0)
            {
                contacts.Prune();
            }
        }
    }

    internal void AddBody(Body2D body)
    {
        roster.Add(body);
        gridDirty = true;
    }

    internal void RemoveBody(Body2D body)
    {
        if (roster.Remove(body))
        {
            gridDirty = true;
        }
    }

    /// <summary>Destroyed objects keep their colliders registered until the end of the frame; they leave at once here.</summary>
    private void RemoveDestroyed()
    {
        for (int i = 0; i < roster.ColliderSlots; i++)
        {
            if (roster.Collider(i) is { IsDestroyed: true } dead)
            {
                RemoveCollider(dead);
            }
        }
    }

    private void Compact()
    {
        int slots = roster.ColliderSlots;
        if (roster.Compact())
        {
            shapes.ForgetOwners(slots);
        }
    }

    private void BuildGrid()
    {
        shapes.Refresh(roster, layers);
        broadPhase.Build(shapes, cellSize);
        gridDirty = false;
        gridChange = world.TransformChanges;
        gridSlack = 0f;
    }

    private void ApplyPushes()
    {
        shapes.ApplyPushes();
        float slack = 0f;
        for (int i = 0; i < roster.BodySlots; i++)
        {
            if (roster.Body(i) is not { } b || b.pendingPush == Vector2.Zero)
            {
                continue;
            }

            Vector2 push = b.pendingPush;
            b.pendingPush = Vector2.Zero;
            PhysicsRoster.Move(b.Transform, push);
            slack = MathF.Max(slack, MathF.Max(MathF.Abs(push.X), MathF.Abs(push.Y)));
        }

        // The grid's cells still hold the shapes where they were before the push; queries reach that much further.
        gridChange = world.TransformChanges;
        gridSlack = slack;
    }

    private int Query(Vector2 point, float radius, int layerMask)
    {
        if (!float.IsFinite(radius) || radius < 0f || !float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            Log.Warning($"OverlapCircle needs a finite point and a radius of 0 or more; got ({NumberFormat.General(point.X)}, {NumberFormat.General(point.Y)}) and {NumberFormat.General(radius)}.");
            return 0;
        }

        if (gridDirty || gridChange != world.TransformChanges)
        {
            Compact();
            roster.ResolveBodies();
            BuildGrid();
        }

        return query.Run(roster, point, radius, layerMask, gridSlack);
    }
}

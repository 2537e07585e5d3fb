/*
 * Checks the circle queries of Physics2D: which colliders they return, in what order, and how the
 * array and list forms fill what the caller passes in. Small hand-placed scenes cover masks, null
 * arguments, touching edges and changes made since the last step. A larger random scene compares
 * the queries with Touches, a plain test of every shape. Names turns results into a joined string,
 * so a wrong order or a duplicate fails as surely as a missing collider.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class OverlapQueryTests
{
    /// <summary>
    /// The collider is added last, after layer and position are set, so calling Place in sequence
    /// fixes the registration order that the expected strings rely on.
    /// </summary>
    private static Collider2D Place(string name, int layer, Vector2 position, float radius = 0.5f)
    {
        SceneObject obj = SceneObject.Create(name, null);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }

    private static string Names(IEnumerable<Collider2D> found) => string.Join(",", found.Select(c => c.Name));

    [Fact]
    public void A_kept_results_list_takes_a_crowd_without_allocating_once_grown()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        for (int i = 0; i < 300; i++)
        {
            // Fills 20 columns by 15 rows, from (0, 0) to (5.7, 4.2). The farthest centre is about
            // 3.6 from (3, 2), so a radius of 8 takes in all 300.
            Place("E", Layers.Enemy, new Vector2(i % 20 * 0.3f, i / 20 * 0.3f));
        }

        host.StepFrames(1);
        var list = new List<Collider2D>();
        // The first call may grow the list and any internal buffers; the second, measured one must
        // get by with what is already there.
        Physics2D.OverlapCircle(new Vector2(3f, 2f), 8f, list);
        // The counter covers this thread alone, so tests running in parallel don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = Physics2D.OverlapCircle(new Vector2(3f, 2f), 8f, list);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(300, found);
        Assert.Equal(300, list.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Queries_return_overlapping_colliders_in_registration_order_filtered_by_mask()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        // Registered far to near, so an order by distance or by grid cell would show.
        Place("E3", Layers.Enemy, new Vector2(4f, 0f));
        Place("W", Layers.Wall, new Vector2(0.5f, 0f));
        Place("E1", Layers.Enemy, new Vector2(-3f, 3f));
        Place("E2", Layers.Enemy, new Vector2(0f, 0f));
        Place("Far", Layers.Enemy, new Vector2(40f, 0f));
        SceneObject boxed = SceneObject.Create("Box", null);
        boxed.Layer = Layers.Enemy;
        // The box's centre is 5.2 away but its top edge lies at y = -4.7, inside the radius of 5,
        // so this entry shows that the shape is tested and not its centre.
        boxed.Transform.Position = new Vector3(0f, -5.2f, 0f);
        boxed.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        host.StepFrames(1);

        LayerMask enemies = Layers.GetMask("enemy");
        Assert.Equal("E3,W,E1,E2,Box", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 5f)));
        Assert.Equal("E3,E1,E2,Box", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 5f, enemies)));
        Assert.Equal("W", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 5f, Layers.GetMask("wall"))));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 5f, Layers.GetMask("player")));
        // The single-result form gives the first registered match, not the nearest: E3 is 4 away
        // while E2 sits right on the query point.
        Assert.Equal("E3", Physics2D.OverlapCircle(Vector2.Zero, 5f, enemies)?.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(20f, 20f), 5f));

        // Room for two where four enemies match: the array is filled in registration order and the
        // return value is the number written, not the number that matched.
        var results = new Collider2D[2];
        Assert.Equal(2, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 5f, results, enemies));
        Assert.Equal("E3,E1", Names(results));
        // A null array or list gives 0 and an error in the log instead of an exception.
        Assert.Equal(0, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 5f, null, enemies));
        Assert.True(host.World.Log.Contains(Logging.LogLevel.Error, "OverlapCircleNonAlloc needs a results array; got null."));

        // The list starts with an old entry, E3. The query must replace the contents, or E3 would
        // appear twice; a query without hits must leave the list empty.
        List<Collider2D> list = [results[0]];
        Assert.Equal(4, Physics2D.OverlapCircle(Vector2.Zero, 5f, list, enemies));
        Assert.Equal("E3,E1,E2,Box", Names(list));
        Assert.Equal(0, Physics2D.OverlapCircle(new Vector2(20f, 20f), 5f, list));
        Assert.Empty(list);
        Assert.Equal(0, Physics2D.OverlapCircle(Vector2.Zero, 5f, null));
        Assert.True(host.World.Log.Contains(Logging.LogLevel.Error, "OverlapCircle needs a results list; got null."));
    }

    [Fact]
    public void Queries_see_moves_made_since_the_last_step_and_skip_disabled_colliders()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        Collider2D mover = Place("Mover", Layers.Enemy, new Vector2(30f, 0f));
        Collider2D dead = Place("Dead", Layers.Enemy, new Vector2(1f, 0f));
        host.StepFrames(1);

        // No step follows these changes, so the query has to notice by itself that Mover has come
        // from 30 away, that Dead is off and that Late is new.
        mover.Transform.Position = new Vector3(-1f, 0f, 0f);
        dead.Enabled = false;
        Collider2D late = Place("Late", Layers.Enemy, new Vector2(0f, 1f));

        Assert.Equal("Mover,Late", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 1f)));

        EngineObject.Destroy(late.SceneObject);
        // The destroyed object must be gone from queries at once, without waiting for a frame to
        // end.
        Assert.Equal("Mover", Names(Physics2D.OverlapCircleAll(Vector2.Zero, 1f)));
    }

    [Fact]
    public void A_touching_edge_counts_and_a_bad_radius_finds_nothing()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        // The circle's near edge is at x = 1: a query radius of 1 just touches it and counts,
        // while 0.99 leaves a gap of 0.01.
        Place("Edge", Layers.Enemy, new Vector2(2f, 0f), 1f);

        Assert.NotNull(Physics2D.OverlapCircle(Vector2.Zero, 1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.99f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, float.NaN));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, -1f));
    }
    /// <summary>
    /// A scattered field of small circles, boxes and a few large shapes, some on another layer, asked
    /// circles of every size on grids fine and coarse: each query must list exactly the shapes a test of
    /// every shape finds, in registration order. Queries also run after a step's pushes, before the next
    /// build, where the grid still holds the shapes where they were.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Queries_find_exactly_what_a_test_of_every_shape_finds(float cellSize)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        host.World.Physics.CellSize = cellSize;
        // A fixed seed gives the same field on each run and for each cell size, so a failure can
        // be repeated.
        var random = new Random(11);
        var placed = new List<Collider2D>();
        for (int i = 0; i < 400; i++)
        {
            var center = new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f);
            int layer = i % 5 == 0 ? Layers.Wall : Layers.Enemy;
            if (i % 7 == 0)
            {
                SceneObject boxed = SceneObject.Create($"B{i}", null);
                boxed.Layer = layer;
                boxed.Transform.Position = new Vector3(center, 0f);
                BoxCollider2D box = boxed.AddComponent<BoxCollider2D>();
                // The long boxes span many cells on the 0.3 grid and one or two on the 7 grid,
                // which tests shapes both larger and smaller than a cell.
                box.Size = i % 3 == 0 ? new Vector2(9f, 0.6f) : new Vector2(0.5f, 0.8f);
                // Both branches append straight after creating the collider, so the list holds
                // registration order and can serve as the expected order. Boxes get no body and so
                // stay where they are.
                placed.Add(box);
                continue;
            }

            Collider2D circle = Place($"C{i}", layer, center, i % 31 == 0 ? 2.5f : 0.2f + random.NextSingle() * 0.5f);
            // Dynamic ones crowd and get pushed, so the grid's boxes go stale by the time of the queries.
            circle.SceneObject.AddComponent<Body2D>().BodyType = i % 2 == 0 ? BodyType.Dynamic : BodyType.Kinematic;
            placed.Add(circle);
        }

        host.StepFrames(1);
        LayerMask enemies = Layers.GetMask("enemy");
        for (int q = 0; q < 400; q++)
        {
            // Query points reach 2 units beyond the field on each side, so some circles hang over
            // its edge or miss it altogether.
            var point = new Vector2(random.NextSingle() * 34f - 17f, random.NextSingle() * 34f - 17f);
            float radius = q % 10 == 0 ? 12f : random.NextSingle() * 3f;
            int mask = q % 2 == 0 ? Physics2D.AllLayers : enemies;
            // Bounds is read after the step, so the expected list uses the pushed positions; a
            // query relying on stale grid boxes alone would differ from it. The shift turns a
            // layer number into its mask bit.
            string expected = Names(placed.Where(c => ((1 << c.SceneObject.Layer) & mask) != 0 && Touches(c.Bounds, c is CircleCollider2D, point, radius)));
            Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(point, radius, mask)));
        }
    }

    /// <summary>
    /// Works from the bounds alone: a circle's bounds are a square whose half width is the radius,
    /// and the boxes here are not rotated, so their bounds are the boxes themselves.
    /// </summary>
    private static bool Touches(Rect bounds, bool circle, Vector2 point, float radius)
    {
        var center = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
        if (circle)
        {
            return Vector2.Distance(center, point) <= radius + bounds.Width / 2f;
        }

        var low = new Vector2(bounds.X, bounds.Y);
        // Clamping the point to the box gives the box's nearest point. For a box from -0.5 to 0.5
        // and a point at (3, 0) that is (0.5, 0), a distance of 2.5; a point inside clamps to
        // itself and gives 0.
        return Vector2.Distance(point, Vector2.Clamp(point, low, low + new Vector2(bounds.Width, bounds.Height))) <= radius;
    }
}

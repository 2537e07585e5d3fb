using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class BroadPhaseTests
{
    /// <summary>
    /// A scattered crowd of circles of mixed sizes, some spanning many cells, among long static walls, on
    /// grids fine and coarse enough that cells share buckets: the grid must find exactly the pairs a test
    /// of every pair finds. With solids the crowd mixes triggers with solid circles that are dynamic,
    /// kinematic or static, and solid pairs count from inside the contact skin.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(2f, false)]
    [InlineData(7f, false)]
    [InlineData(0.3f, true)]
    [InlineData(2f, true)]
    [InlineData(7f, true)]
    public void The_grid_finds_every_touching_pair_once(float cellSize, bool solids)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        host.World.Physics.CellSize = cellSize;
        var random = new Random(3);
        var shapes = new List<Shape>();
        for (int i = 0; i < 300; i++)
        {
            var center = new Vector2(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f);
            float radius = i % 25 == 0 ? 3f : 0.2f + random.NextSingle() * 0.8f;
            bool trigger = !solids || i % 4 == 0;
            SceneObject obj = SceneObject.Create("Shape", null);
            obj.Transform.Position = new Vector3(center, 0f);
            CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
            circle.Radius = radius;
            circle.IsTrigger = trigger;
            // Every third one is static, so static-moving pairs count and static-static ones do not.
            bool moving = i % 3 != 0;
            if (moving)
            {
                obj.AddComponent<Body2D>().BodyType = solids && i % 2 == 0 ? BodyType.Dynamic : BodyType.Kinematic;
            }

            shapes.Add(new Shape(center, new Vector2(radius), true, trigger, moving));
        }

        // Walls long enough to reach into buckets far from the one their left edge falls in.
        for (int i = 0; i < 6; i++)
        {
            var center = new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f);
            Vector2 size = i % 2 == 0 ? new Vector2(25f, 0.5f) : new Vector2(0.5f, 25f);
            SceneObject wall = SceneObject.Create("Wall", null);
            wall.Transform.Position = new Vector3(center, 0f);
            wall.AddComponent<BoxCollider2D>().Size = size;
            shapes.Add(new Shape(center, size / 2f, false, false, false));
        }

        host.StepFrames(1);

        int expected = 0;
        for (int i = 0; i < shapes.Count; i++)
        {
            for (int j = i + 1; j < shapes.Count; j++)
            {
                expected += Touch(shapes[i], shapes[j]) ? 1 : 0;
            }
        }

        Assert.True(expected > 100, $"the scene should be crowded, but only {expected} pairs touch");
        Assert.Equal(expected, host.World.Physics.ContactCount);
    }

    /// <summary>
    /// Shapes come and go every step, as arrows and enemies do in a fight, so slots are renumbered and the
    /// grid's kept order is stale each time: every step must still find exactly the touching pairs.
    /// </summary>
    [Fact]
    public void The_grid_finds_every_pair_while_shapes_come_and_go()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var random = new Random(5);
        var live = new List<(SceneObject Obj, Shape Shape)>();
        void Add()
        {
            var center = new Vector2(random.NextSingle() * 20f - 10f, random.NextSingle() * 20f - 10f);
            float radius = 0.2f + random.NextSingle() * 0.6f;
            SceneObject obj = SceneObject.Create("Shape", null);
            obj.Transform.Position = new Vector3(center, 0f);
            CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
            circle.Radius = radius;
            circle.IsTrigger = true;
            obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
            live.Add((obj, new Shape(center, new Vector2(radius), true, true, true)));
        }

        for (int i = 0; i < 200; i++)
        {
            Add();
        }

        for (int step = 0; step < 12; step++)
        {
            for (int k = 0; k < 15; k++)
            {
                int victim = random.Next(live.Count);
                EngineObject.Destroy(live[victim].Obj);
                live.RemoveAt(victim);
            }

            for (int k = 0; k < 10 + step; k++)
            {
                Add();
            }

            host.StepFrames(1);
            int expected = 0;
            for (int i = 0; i < live.Count; i++)
            {
                for (int j = i + 1; j < live.Count; j++)
                {
                    expected += Touch(live[i].Shape, live[j].Shape) ? 1 : 0;
                }
            }

            Assert.Equal(expected, host.World.Physics.ContactCount);
        }
    }

    /// <summary>
    /// The grid only decides which pairs get looked at: a pushing crowd against a wall, stepped on grids
    /// fine and coarse, must end in the very same places, bit for bit — also when one far-off shape
    /// scatters the world so the grid hashes its cells instead of giving each its own bucket.
    /// </summary>
    [Fact]
    public void The_step_is_the_same_whatever_the_cell_size()
    {
        Vector3[] fine = Crowd(0.3f, scattered: false);
        Assert.Equal(fine, Crowd(1f, scattered: false));
        Assert.Equal(fine, Crowd(7f, scattered: false));
        Assert.Equal(fine, Crowd(1f, scattered: true));
    }

    /// <summary>
    /// Once the buffers have grown to the crowd, steps where pairs begin and end, arrows come and go and
    /// the crowd is queried allocate nothing.
    /// </summary>
    [Fact]
    public void A_steady_step_with_churn_and_queries_allocates_nothing()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var random = new Random(9);
        for (int i = 0; i < 300; i++)
        {
            SceneObject enemy = SceneObject.Create("Enemy", null);
            enemy.Transform.Position = new Vector3(random.NextSingle() * 16f - 8f, random.NextSingle() * 16f - 8f, 0f);
            enemy.AddComponent<CircleCollider2D>().Radius = 0.4f;
            enemy.AddComponent<Body2D>().Velocity = -new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Y) * 0.2f;
        }

        var arrows = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            SceneObject arrow = SceneObject.Create("Arrow", null);
            arrow.AddComponent<HitCounter>();
            CircleCollider2D circle = arrow.AddComponent<CircleCollider2D>();
            circle.Radius = 0.15f;
            circle.IsTrigger = true;
            arrow.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
            arrows.Add(arrow);
        }

        var found = new Collider2D[64];
        void Frame(int frame)
        {
            // A fifth of the arrows leave and come back elsewhere each frame, as pooled arrows do.
            for (int k = 0; k < arrows.Count; k++)
            {
                SceneObject arrow = arrows[k];
                if ((k + frame) % 5 == 0)
                {
                    arrow.SetActive(!arrow.ActiveSelf);
                    arrow.Transform.Position = new Vector3(((k * 37) + frame) % 16 - 8f, ((k * 11) + (frame * 3)) % 16 - 8f, 0f);
                }
            }

            host.StepFrames(1);
            Physics2D.OverlapCircleNonAlloc(new Vector2(frame % 8, 0f), 3f, found);
        }

        for (int frame = 0; frame < 60; frame++)
        {
            Frame(frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 60; frame < 100; frame++)
        {
            Frame(frame);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(arrows.Sum(a => a.GetComponent<HitCounter>()!.Hits) > 100, "the arrows should be hitting the crowd");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Arrows resting on enemies for a while, then all moved onto other enemies in one step: every pair
    /// ends and as many begin. That step needs no more room than the quiet ones had ready, so it
    /// allocates nothing either.
    /// </summary>
    [Fact]
    public void A_step_where_every_contact_changes_allocates_nothing()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var arrows = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            SceneObject enemy = SceneObject.Create("Enemy", null);
            enemy.Transform.Position = new Vector3((i % 20) * 3f, (i / 20) * 3f, 0f);
            enemy.AddComponent<CircleCollider2D>().Radius = 0.4f;
            SceneObject arrow = SceneObject.Create("Arrow", null);
            arrow.AddComponent<HitCounter>();
            arrow.Transform.Position = enemy.Transform.Position;
            CircleCollider2D circle = arrow.AddComponent<CircleCollider2D>();
            circle.Radius = 0.15f;
            circle.IsTrigger = true;
            arrow.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
            arrows.Add(arrow.Transform);
        }

        host.StepFrames(30);
        Assert.Equal(200, host.World.Physics.ContactCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Transform arrow in arrows)
        {
            arrow.Position += new Vector3(3f, 0f, 0f);
        }

        host.StepFrames(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(190, host.World.Physics.ContactCount);
        Assert.Equal(200 + 200 + 190, arrows.Sum(a => a.SceneObject.GetComponent<HitCounter>()!.Hits));
        Assert.Equal(0, allocated);
    }

    private static Vector3[] Crowd(float cellSize, bool scattered)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        host.World.Physics.CellSize = cellSize;
        var random = new Random(4);
        SceneObject wall = SceneObject.Create("Wall", null);
        wall.Transform.Position = new Vector3(-6f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 20f);
        var bodies = new List<Transform>();
        for (int i = 0; i < 200; i++)
        {
            SceneObject obj = SceneObject.Create("Body", null);
            obj.Transform.Position = new Vector3(random.NextSingle() * 8f - 4f, random.NextSingle() * 8f - 4f, 0f);
            obj.AddComponent<CircleCollider2D>().Radius = i % 20 == 0 ? 1.5f : 0.3f + random.NextSingle() * 0.3f;
            obj.AddComponent<Body2D>().Velocity = new Vector2(-2f, 0f);
            bodies.Add(obj.Transform);
        }

        if (scattered)
        {
            SceneObject far = SceneObject.Create("Far", null);
            far.Transform.Position = new Vector3(5000f, -3000f, 0f);
            far.AddComponent<CircleCollider2D>().Radius = 0.3f;
            far.AddComponent<Body2D>();
        }

        host.StepFrames(40);
        return [.. bodies.Select(t => t.Position)];
    }

    private static bool Touch(Shape a, Shape b)
    {
        if (!a.Moving && !b.Moving)
        {
            return false;
        }

        if (!b.Circle)
        {
            (a, b) = (b, a);
        }

        // Walls are static, so b is a circle here.
        float gap = a.Circle
            ? Vector2.Distance(a.Center, b.Center) - a.Half.X - b.Half.X
            : Vector2.Distance(b.Center, Vector2.Clamp(b.Center, a.Center - a.Half, a.Center + a.Half)) - b.Half.X;
        return a.Trigger || b.Trigger ? gap <= 0f : gap < PhysicsWorld.ContactSkin;
    }

    private sealed class HitCounter : Behaviour
    {
        public int Hits { get; private set; }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits++;

        protected internal override void OnTriggerExit2D(Collider2D other) => Hits++;
    }

    private readonly record struct Shape(Vector2 Center, Vector2 Half, bool Circle, bool Trigger, bool Moving);
}

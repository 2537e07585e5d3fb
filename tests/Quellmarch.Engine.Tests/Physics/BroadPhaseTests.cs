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

    private readonly record struct Shape(Vector2 Center, Vector2 Half, bool Circle, bool Trigger, bool Moving);
}

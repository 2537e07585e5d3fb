using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class BroadPhaseTests
{
    /// <summary>
    /// A scattered crowd of triggers of mixed sizes, some spanning many cells, on grids fine and coarse
    /// enough that cells share buckets: the grid must find exactly the pairs a test of every pair finds.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(2f)]
    [InlineData(7f)]
    public void The_grid_finds_every_touching_pair_once(float cellSize)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        host.World.Physics.CellSize = cellSize;
        var random = new Random(3);
        var centers = new List<Vector2>();
        var radii = new List<float>();
        for (int i = 0; i < 300; i++)
        {
            var center = new Vector2(random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f);
            float radius = i % 25 == 0 ? 3f : 0.2f + random.NextSingle() * 0.8f;
            SceneObject obj = SceneObject.Create("Shape", null);
            obj.Transform.Position = new Vector3(center, 0f);
            CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
            circle.Radius = radius;
            circle.IsTrigger = true;
            // Every third one is static, so static-moving pairs count and static-static ones do not.
            if (i % 3 != 0)
            {
                obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
            }

            centers.Add(center);
            radii.Add(radius);
        }

        host.StepFrames(1);

        int expected = 0;
        for (int i = 0; i < centers.Count; i++)
        {
            for (int j = i + 1; j < centers.Count; j++)
            {
                bool moving = i % 3 != 0 || j % 3 != 0;
                if (moving && Vector2.Distance(centers[i], centers[j]) <= radii[i] + radii[j])
                {
                    expected++;
                }
            }
        }

        Assert.True(expected > 100, $"the scene should be crowded, but only {expected} pairs touch");
        Assert.Equal(expected, host.World.Physics.ContactCount);
    }
}

/*
 * Checks that extreme radii, offsets and box sizes neither stall physics nor spoil query results.
 * One test steps a crowd of small circles together with one huge shape and then queries near the
 * crowd and at the shape's own centre. The other keeps the shapes small and makes the query circle
 * huge. Both run their work on a pool thread under a 20 second limit, so work that grows with the
 * covered area shows up as a timeout.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

/// <summary>Shapes far larger or farther out than any level: each costs what it covers and is still found.</summary>
public sealed class HugeShapeTests
{
    /// <summary>
    /// A size is given for walls, whose radius of 0 goes unused; a null size means a circle. As a
    /// float, 2147483647 rounds up to 2147483648, one more than an int can hold. The negative width
    /// is expected to cover the same ground as the positive one.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2?> Shapes => new()
    {
        { "radius int.MaxValue", 2147483647f, Vector2.Zero, null },
        { "radius 1e5", 1e5f, Vector2.Zero, null },
        { "radius 3e4", 3e4f, Vector2.Zero, null },
        { "radius 1e9", 1e9f, Vector2.Zero, null },
        { "radius 1e38", 1e38f, Vector2.Zero, null },
        { "offset 1e38", 0.5f, new Vector2(1e38f, 0f), null },
        { "offset -1e38", 0.5f, new Vector2(-1e38f, -1e38f), null },
        { "wall 1e5 thick", 0f, Vector2.Zero, new Vector2(1e5f, 10f) },
        { "wall -1e5 thick", 0f, Vector2.Zero, new Vector2(-1e5f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task A_huge_shape_steps_and_answers_queries_at_once(string what, float radius, Vector2 offset, Vector2? boxSize)
    {
        // The text only labels the case in the test list.
        _ = what;
        // WaitAsync stops waiting and throws after 20 seconds, so an endless loop fails this case
        // instead of hanging the whole run.
        await Task.Run(() => StepWithHugeShape(radius, offset, boxSize)).WaitAsync(TimeSpan.FromSeconds(20));
    }

    [Fact]
    public async Task A_query_of_huge_radius_finds_every_shape_at_once()
    {
        await Task.Run(() =>
        {
            using var host = new HeadlessHost { FrameDelta = 0.02f };
            for (int i = 0; i < 50; i++)
            {
                Place($"E{i}", new Vector2(i * 7f - 150f, i % 5), 0.5f);
            }

            host.StepFrames(2);
            Assert.Equal(50, Physics2D.OverlapCircleAll(Vector2.Zero, 1e5f).Length);
            // float.MaxValue is about 3.4e38, more than the 3e38 to the centre, so all 50 shapes
            // are inside. Squaring either number overflows a float to infinity, which a comparison
            // of squared distances would have to survive.
            Assert.Equal(50, Physics2D.OverlapCircleAll(new Vector2(3e38f, 0f), float.MaxValue).Length);
        }).WaitAsync(TimeSpan.FromSeconds(20));
    }

    private static void StepWithHugeShape(float radius, Vector2 offset, Vector2? boxSize)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var recorder = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            CircleCollider2D small = Place($"E{i}", new Vector2(i * 3f - 60f, i % 7), 0.5f);
            small.SceneObject.AddComponent<Body2D>().BodyType = BodyType.Dynamic;
        }

        SceneObject huge = SceneObject.Create("Huge", null);
        Collider2D shape;
        if (boxSize is { } size)
        {
            shape = huge.AddComponent<BoxCollider2D>();
            ((BoxCollider2D)shape).Size = size;
        }
        else
        {
            shape = huge.AddComponent<CircleCollider2D>();
            ((CircleCollider2D)shape).Radius = radius;
        }

        shape.Offset = offset;
        // Walls are solid, so the solver has to push the crowd out of them.
        shape.IsTrigger = boxSize is null;
        host.StepFrames(10);

        // Shapes without an offset are centred on the origin and reach the probe at (-57, 1),
        // where E1 starts; the wall's half height of 5 is enough for that. The offset circles are
        // far too distant to reach it.
        bool covers = offset == Vector2.Zero;
        Assert.Equal(covers, Physics2D.OverlapCircleAll(new Vector2(-57f, 1f), 0.1f).Any(c => c.Name == "Huge"));
        // Near 1e38 neighbouring floats lie about 1e31 apart, so a radius of 1 is lost in
        // rounding; the shape is found because the query sits exactly on its centre.
        Assert.Contains(Physics2D.OverlapCircleAll(offset, 1f), c => c.Name == "Huge");
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private static CircleCollider2D Place(string name, Vector2 position, float radius)
    {
        SceneObject obj = SceneObject.Create(name, null);
        obj.Transform.Position = new Vector3(position, 0f);
        CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        return circle;
    }
}

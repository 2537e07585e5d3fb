/*
 * Checks how a physics step moves bodies and separates overlapping solids. The tests place circles
 * and walls through the helpers, step a headless host at 0.02 s per frame and compare final
 * positions with values that follow from radii, overlaps and velocities. They cover both ways of
 * moving, by transform and by Velocity, and who gives way: dynamic solids are pushed, while static
 * bodies, kinematic bodies and triggers stay put. One test reads collider bounds without stepping
 * at all.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class PushOutTests
{
    private static HeadlessHost NewHost() => new() { FrameDelta = 0.02f };

    private static SceneObject Wall(Vector2 center, Vector2 size)
    {
        SceneObject wall = SceneObject.Create("Wall", null);
        wall.Layer = Layers.Wall;
        wall.Transform.Position = new Vector3(center, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
        wall.AddComponent<Body2D>().BodyType = BodyType.Static;
        return wall;
    }

    private static SceneObject Circle(string name, Vector2 position, float radius, BodyType type = BodyType.Dynamic)
    {
        SceneObject obj = SceneObject.Create(name, null);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<CircleCollider2D>().Radius = radius;
        obj.AddComponent<Body2D>().BodyType = type;
        return obj;
    }

    [Fact]
    public void A_hero_walked_by_its_transform_into_a_wall_stays_outside_it()
    {
        using HeadlessHost host = NewHost();
        SceneObject wall = Wall(new Vector2(5f, 0f), new Vector2(1f, 10f));
        SceneObject hero = Circle("Hero", Vector2.Zero, 0.5f);

        // Walk right at 6 units per second for two seconds: far past where the wall stands.
        for (int frame = 0; frame < 100; frame++)
        {
            // A frame adds 0.12, so 100 frames would carry the hero 12 units, well past the wall's
            // near face at 4.5. A single move is much smaller than the hero or the wall, so it
            // can't jump across.
            hero.Transform.Position += new Vector3(6f * 0.02f, 0f, 0f);
            host.StepFrames(1);
        }

        Rect wallBox = wall.GetComponent<Collider2D>()!.Bounds;
        Rect heroBox = hero.GetComponent<Collider2D>()!.Bounds;
        // The hero may stop up to 0.02 short of the wall but may sink in by no more than 0.0001.
        Assert.InRange(heroBox.XMax, wallBox.X - 0.02f, wallBox.X + 1e-4f);
        Assert.Equal(0f, hero.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_fast_body_moved_by_velocity_is_held_by_a_wall_from_its_near_side()
    {
        using HeadlessHost host = NewHost();
        Wall(new Vector2(0f, -3f), new Vector2(20f, 1f));
        SceneObject boss = Circle("Boss", Vector2.Zero, 0.5f);
        // This is 0.2 units per step, or 10 units over the 50 steps, enough to cross the wall if
        // nothing held the body.
        boss.GetComponent<Body2D>()!.Velocity = new Vector2(0f, -10f);

        host.StepFrames(50);

        // The wall's top is at -2.5; adding the radius of 0.5 gives a resting centre of -2.
        Assert.Equal(-2f, boss.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_step_with_fewer_close_pairs_than_the_last_pushes_only_what_overlaps_now()
    {
        using HeadlessHost host = NewHost();
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // At a spacing of 0.3 and a diameter of 1, circles up to three places apart overlap.
            // That makes 5 + 4 + 3 = 12 pairs in the first step, against one in the second.
            crowd.Add(Circle("Crowd" + i, new Vector2(i * 0.3f, 0f), 0.5f));
        }

        host.StepFrames(1);

        // Spread them far apart, but leave one pair touching: the only pair this step may solve.
        for (int i = 0; i < crowd.Count; i++)
        {
            crowd[i].Transform.Position = new Vector3(i * 10f, 0f, 0f);
        }

        // Circle 0 is at x = 0, so this pair overlaps by 0.2 and each moves 0.1, to -0.1 and 0.9.
        crowd[1].Transform.Position = new Vector3(0.8f, 0f, 0f);
        host.StepFrames(1);

        for (int i = 2; i < crowd.Count; i++)
        {
            // The comparison is exact because these circles touch nothing; a pair left over from
            // the first step would shift them.
            Assert.Equal(new Vector3(i * 10f, 0f, 0f), crowd[i].Transform.Position);
        }

        Assert.Equal(-0.1f, crowd[0].Transform.Position.X, 3);
        Assert.Equal(0.9f, crowd[1].Transform.Position.X, 3);
    }

    [Fact]
    public void Two_dynamic_bodies_share_the_push_and_a_static_one_does_not_move()
    {
        using HeadlessHost host = NewHost();
        SceneObject left = Circle("Left", new Vector2(-0.3f, 0f), 0.5f);
        SceneObject right = Circle("Right", new Vector2(0.3f, 0f), 0.5f);
        SceneObject pillar = Circle("Pillar", new Vector2(10f, 0f), 0.5f, BodyType.Static);
        SceneObject pusher = Circle("Pusher", new Vector2(10.6f, 0f), 0.5f);

        // Left and Right are 0.6 apart, an overlap of 0.4, and take 0.2 each. Pusher has the same
        // overlap with a static pillar and takes all 0.4 itself, from 10.6 to 11.
        host.StepFrames(1);

        Assert.Equal(-0.5f, left.Transform.Position.X, 3);
        Assert.Equal(0.5f, right.Transform.Position.X, 3);
        Assert.Equal(10f, pillar.Transform.Position.X, 5);
        Assert.Equal(11f, pusher.Transform.Position.X, 3);
    }

    [Fact]
    public void Triggers_and_kinematic_bodies_are_never_pushed()
    {
        using HeadlessHost host = NewHost();
        // The wall reaches from -1 to 1 on both axes, so arrow and ghost start wholly inside it
        // and any push would show.
        Wall(Vector2.Zero, new Vector2(2f, 2f));
        SceneObject arrow = Circle("Arrow", new Vector2(0.5f, 0f), 0.25f);
        arrow.GetComponent<Collider2D>()!.IsTrigger = true;
        SceneObject ghost = Circle("Ghost", new Vector2(-0.5f, 0f), 0.25f, BodyType.Kinematic);

        host.StepFrames(3);

        Assert.Equal(new Vector3(0.5f, 0f, 0f), arrow.Transform.Position);
        Assert.Equal(new Vector3(-0.5f, 0f, 0f), ghost.Transform.Position);
    }

    [Fact]
    public void A_crowd_pressed_against_a_wall_settles_without_deep_overlaps()
    {
        using HeadlessHost host = NewHost();
        Wall(new Vector2(0f, -1f), new Vector2(30f, 1f));
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            // Ten columns by four rows, 0.6 apart with a diameter of 0.8, so neighbours begin with
            // an overlap of 0.2 that the solver has to work out while the velocity presses them
            // down.
            SceneObject enemy = Circle("Enemy", new Vector2((i % 10) * 0.6f - 3f, (i / 10) * 0.6f), 0.4f);
            enemy.GetComponent<Body2D>()!.Velocity = new Vector2(0f, -2f);
            crowd.Add(enemy);
        }

        host.StepFrames(100);

        float worst = 0f;
        for (int i = 0; i < crowd.Count; i++)
        {
            Vector3 p = crowd[i].Transform.Position;
            // The wall's top at -0.5 plus the radius of 0.4 puts a resting centre at -0.1; the
            // check allows 0.05 of sinking.
            Assert.True(p.Y >= -0.5f + 0.4f - 0.05f, $"enemy {i} sank into the wall to y = {p.Y}");
            for (int j = i + 1; j < crowd.Count; j++)
            {
                // The distance less both radii is negative for an overlap. As worst starts at 0,
                // gaps between separate circles don't affect it.
                float gap = Vector3.Distance(p, crowd[j].Transform.Position) - 0.8f;
                worst = MathF.Min(worst, gap);
            }
        }

        Assert.True(worst > -0.1f, $"two enemies overlap by {-worst}");
    }

    [Fact]
    public void Colliders_follow_the_lossy_scale_and_offset()
    {
        using HeadlessHost host = NewHost();
        SceneObject parent = SceneObject.Create("Parent", null);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        SceneObject child = SceneObject.Create("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        CircleCollider2D circle = child.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.Offset = new Vector2(0f, 1f);
        BoxCollider2D box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 3f);

        // The parent's scale of 2 puts the child at x = 2, doubles the radius to 1 and the offset
        // to (0, 2). The centre is therefore (2, 2) and the bounds start at (1, 1).
        Assert.Equal(new Rect(1f, 1f, 2f, 2f), circle.Bounds);
        // The box has no offset: 1 by 3 doubles to 2 by 6 around (2, 0).
        Assert.Equal(new Rect(1f, -3f, 2f, 6f), box.Bounds);

        parent.Transform.LocalScale = Vector3.One;
        // No step has run since the scale changed, so Bounds must follow the current transform and
        // not a value kept from the reads above.
        Assert.Equal(new Rect(0.5f, 0.5f, 1f, 1f), circle.Bounds);
    }

    [Fact]
    public void Body_velocity_moves_each_step_unless_not_simulated()
    {
        using HeadlessHost host = NewHost();
        SceneObject bullet = Circle("Bullet", Vector2.Zero, 0.1f, BodyType.Kinematic);
        Body2D body = bullet.GetComponent<Body2D>()!;
        body.Velocity = new Vector2(10f, -5f);

        host.StepFrames(10);
        // Ten steps of 0.02 s make 0.2 s, so a velocity of (10, -5) moves the bullet by (2, -1).
        Assert.Equal(2f, bullet.Transform.Position.X, 4);
        Assert.Equal(-1f, bullet.Transform.Position.Y, 4);

        // Velocity is left as it was, so the unchanged x below comes from Simulated alone.
        body.Simulated = false;
        host.StepFrames(10);
        Assert.Equal(2f, bullet.Transform.Position.X, 4);
    }
}

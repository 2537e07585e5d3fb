/*
 * Plays the three-skill boss in a headless world and checks the order and timing of its laser,
 * bullet ring and trees, what they do to the hero, and how its health changes its speed, its
 * cooldowns and the bar. God spawns it standing still, and its callback switches skills off so
 * that a test sees one effect alone. Most timing asserts wait with StepUntil and compare game
 * times, with a few frames of slack. Removing the Animator takes the cast animations out of those
 * times, which keeps the other tests short.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Bosses;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Bosses;

public sealed class EvilGodBossTests : IDisposable
{
    private readonly BossArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// The boss is itself an Enemy, so it goes to Still directly. The Animator is destroyed at
    /// once, not at the end of a frame, because the boss must already be without it when its first
    /// frame runs.
    /// </summary>
    private EvilGodBoss God(Vector3 position = default, bool animated = true, Action<EvilGodBoss>? configure = null) =>
        arena.Boss<EvilGodBoss>("EvilGod", position, boss =>
        {
            BossArena.Still(boss);
            if (!animated)
            {
                EngineObject.DestroyImmediate(boss.GetComponent<Animator>());
            }

            configure?.Invoke(boss);
        });

    [Fact]
    public void It_casts_the_laser_first_then_the_ring_then_the_tree_each_after_its_cast_animation()
    {
        arena.Hero(new Vector3(0f, 12f, 0f));
        EvilGodBoss god = God();
        Animator animator = god.GetComponent<Animator>()!;

        arena.Host.StepFrames(1);
        Assert.True(animator.GetBool(EvilGodBoss.LASER_CAST_PARAM));
        Assert.False(animator.GetBool(EvilGodBoss.BULLET_CAST_PARAM) || animator.GetBool(EvilGodBoss.TREE_CAST_PARAM));

        // Expected times: the beam after a 1.5 s cast, the ring 3 s plus a 1.5 s cast later, the
        // tree 0.2 s plus a 1.5 s cast after that. The second laser cast falls at 8 s because its
        // cooldown runs from the start of the first cast, not from the beam.
        float beam = arena.StepUntil(() => arena.Count("LaserHolder") == 1, 2f, "the beam");
        float ring = arena.StepUntil(() => arena.Count("Bullet") == 8, 5f, "the ring");
        float tree = arena.StepUntil(() => arena.Count("Tree") == 1, 2f, "the tree");
        float second = arena.StepUntil(() => animator.GetBool(EvilGodBoss.LASER_CAST_PARAM), 1f, "the second laser cast");

        Assert.InRange(beam, 1.5f, 1.56f);
        // Each wait resumes on the frame after it ends, so every step may add a frame (0.02 s).
        Assert.InRange(ring - beam, 4.5f - 0.02f, 4.5f + 0.08f);
        Assert.InRange(tree - ring, 1.7f - 0.02f, 1.7f + 0.08f);
        Assert.InRange(second, 8f, 8.12f);
    }

    [Fact]
    public void Without_an_animation_controller_each_cast_acts_at_once()
    {
        arena.Hero(new Vector3(0f, 12f, 0f));
        God(animated: false);

        arena.Host.StepFrames(1);
        Assert.Equal(1, arena.Count("LaserHolder"));
        // The same sequence without the 1.5 s casts: the ring 3 s after the start, the tree 0.2 s
        // behind it.
        float ring = arena.StepUntil(() => arena.Count("Bullet") == 8, 3.2f, "the ring");
        float tree = arena.StepUntil(() => arena.Count("Tree") == 1, 0.5f, "the tree");

        Assert.InRange(ring, 3f, 3.06f);
        Assert.InRange(tree - ring, 0.18f, 0.26f);
    }

    [Fact]
    public void The_ring_is_eight_bullets_from_the_right_every_45_degrees_with_their_speed_and_damage()
    {
        arena.Hero(new Vector3(0f, 40f, 0f));
        God(new Vector3(2f, 1f, 0f), animated: false, g =>
        {
            // With the laser off the ring doesn't wait its three seconds but leaves on the first
            // frame.
            g.enableLaserSkill = false;
            g.bulletDamage = 7f;
            g.bulletSpeed = 4f;
        });

        arena.Host.StepFrames(1);

        SceneObject[] ring = arena.All("Bullet");
        Assert.Equal(8, ring.Length);
        for (int i = 0; i < 8; i++)
        {
            float radians = i * 45f * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            // Bullets are matched by direction because their order in the world is not part of the
            // rule. For i = 3 that is 135 degrees, about (-0.707, 0.707); Single fails if a
            // direction is missing or doubled.
            SceneObject bullet = ring.Single(b => Vector2.Distance(Vector2.Normalize(b.GetComponent<Body2D>()!.Velocity), dir) < 0.001f);
            Assert.Equal(4f, bullet.GetComponent<Body2D>()!.Velocity.Length(), 3);
            Assert.Equal(7f, bullet.GetComponent<Bullet>()!.damage);
            Assert.True(Vector3.Distance(new Vector3(dir, 0f), bullet.GetComponent<Bullet>()!.direction) < 0.001f);
            Assert.Equal(i * 45f, bullet.Transform.Angle, 2);
        }
    }

    /// <summary>
    /// From 100 health, a hit of 50 reaches the limit exactly and gives 1.5, while 49 leaves 51 and
    /// changes nothing. In the last row the multiplier is already 0.5, and the boost must not
    /// overwrite it.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, 1.5f)]
    [InlineData(49f, 1f, 1f)]
    [InlineData(80f, 1f, 1.5f)]
    [InlineData(80f, 0.5f, 0.5f)]
    public void A_hit_to_half_health_or_below_makes_it_walk_half_as_fast_again_unless_something_else_set_its_speed(
        float damage, float before, float after)
    {
        arena.Hero(new Vector3(0f, 40f, 0f));
        EvilGodBoss god = God(animated: false, configure: g =>
        {
            g.enableLaserSkill = g.enableBulletSkill = g.enableTreeSkill = false;
            g.health = g.curhealth = 100f;
        });
        arena.Host.StepFrames(1);
        god.speedMultiplier = before;

        god.TakeDamage(damage);

        Assert.Equal(after, god.speedMultiplier);
    }

    [Fact]
    public void Every_hit_at_or_below_thirty_percent_shortens_the_enabled_cooldowns_again()
    {
        arena.Hero(new Vector3(0f, 40f, 0f));
        EvilGodBoss god = God(animated: false, configure: g =>
        {
            g.enableLaserSkill = false;
            g.health = 100f;
            g.curhealth = 31f;
        });
        arena.Host.StepFrames(1);

        // 31 - 0.5 = 30.5 is still above thirty percent, so both cooldowns keep their values. The
        // next ten hits go from 30 down to 25.5, and each multiplies the bullet cooldown by 0.8,
        // from 3 s to about 0.32 s. The laser is disabled, so its 8 s stay.
        god.TakeDamage(0.5f);
        Assert.Equal((3f, 8f), (god.bulletCooldown, god.laserCooldown));
        for (int i = 0; i < 10; i++)
        {
            god.TakeDamage(0.5f);
        }

        Assert.Equal(3f * MathF.Pow(0.8f, 10), god.bulletCooldown, 4);
        Assert.Equal(8f, god.laserCooldown);
    }

    [Fact]
    public void A_fourth_tree_removes_the_oldest_so_at_most_three_stand()
    {
        Player hero = arena.Hero(new Vector3(0f, 40f, 0f));
        EvilGodBoss god = God(animated: false, configure: g =>
        {
            g.enableLaserSkill = g.enableBulletSkill = false;
            g.treeCooldown = 0.5f;
        });

        arena.Host.StepFrames(1);
        SceneObject first = Assert.Single(arena.All("Tree"));
        Assert.Equal(hero.Transform.Position, first.Transform.Position);
        arena.StepUntil(() => arena.Count("Tree") == 3, 1.2f, "the third tree");
        // Trees come at about 0, 0.5, 1 and 1.5 s, so the fourth falls inside this wait and must
        // push out the first.
        arena.StepUntil(() => !EngineObject.IsAlive(first), 0.6f, "the oldest tree's removal");

        Assert.Equal(3, arena.Count("Tree"));
        // The boss's own list has to drop the removed tree too, or its count would no longer match
        // the world.
        Assert.Equal(3, god.ActiveTrees.Count);
    }

    [Fact]
    public void A_hero_in_the_beam_takes_fifteen_at_once_and_fifteen_every_half_second()
    {
        Player hero = arena.Hero(new Vector3(0f, -6f, 0f));
        God(animated: false, configure: g =>
        {
            g.enableBulletSkill = g.enableTreeSkill = false;
            // With no angle to sweep and a delay longer than the beam lasts, the beam stays on the
            // hero straight below.
            g.laserAngle = 0f;
            g.laserInitialDelay = 10f;
        });

        var ticks = new List<float>();
        float last = hero.Health;
        // 170 frames are 3.4 s, enough to see the damage stop after the beam's three seconds.
        for (int frame = 0; frame < 170; frame++)
        {
            arena.Host.StepFrames(1);
            if (hero.Health < last)
            {
                Assert.Equal(15f, last - hero.Health);
                ticks.Add(arena.Now);
                last = hero.Health;
            }
        }

        Assert.InRange(ticks[0], 0f, 0.05f);
        for (int i = 1; i < ticks.Count; i++)
        {
            // A tick can come up to one frame late, hence 0.521; the lower bound leaves room for
            // float rounding.
            Assert.InRange(ticks[i] - ticks[i - 1], 0.4999f, 0.521f);
        }

        // The beam lasts three seconds, then the hero is safe.
        Assert.InRange(ticks.Count, 6, 7);
        Assert.InRange(ticks[^1], 2.5f, 3.05f);
    }

    [Theory]
    [InlineData(-30f, 0.9f, true)]
    [InlineData(30f, 0.9f, false)]
    [InlineData(30f, 2.4f, true)]
    [InlineData(180f, 2.4f, false)]
    public void The_beam_hangs_below_and_sweeps_from_down_left_to_down_right(float bearing, float seconds, bool hurt)
    {
        // bearing: degrees from straight down, counter-clockwise as the sweep turns.
        float radians = bearing * MathF.PI / 180f;
        // Turns the bearing into a point six units away: 0 is straight below, 30 gives about (3,
        // -5.2), and 180 is directly above, where the beam doesn't reach.
        Player hero = arena.Hero(new Vector3(MathF.Sin(radians) * 6f, -MathF.Cos(radians) * 6f, 0f));
        // A kinematic body isn't pushed by contacts, so the hero keeps its bearing.
        hero.SceneObject.GetComponent<Body2D>()!.BodyType = BodyType.Kinematic;
        God(animated: false, configure: g => g.enableBulletSkill = g.enableTreeSkill = false);

        arena.Host.Step(seconds);

        Assert.Equal(hurt, hero.Health < 100_000f);
    }

    [Fact]
    public void A_sweep_cut_short_by_death_leaves_its_beam_to_its_own_time_and_no_empty_holder_behind()
    {
        arena.Hero(new Vector3(0f, 40f, 0f));
        EvilGodBoss god = God(animated: false, configure: g => g.enableBulletSkill = g.enableTreeSkill = false);
        arena.Host.Step(0.5f);
        Assert.Equal(1, arena.Count("Laser"));

        // Dies at 0.5 s in mid-sweep. Beam and holder must still stand at 2.5 s, so neither may go
        // down with the boss.
        god.TakeDamage(god.curhealth);
        arena.Host.Step(2f);
        Assert.Equal(1, arena.Count("Laser"));
        Assert.Equal(1, arena.Count("LaserHolder"));

        // The beam ends three seconds after it was cast; its holder three seconds after the sweep stopped.
        arena.Host.Step(1.1f);
        Assert.Equal(0, arena.Count("Laser") + arena.Count("LaserHolder"));
    }

    [Fact]
    public void With_every_skill_off_it_is_a_plain_enemy_with_a_bar()
    {
        arena.Bar();
        Player hero = arena.Hero(new Vector3(10f, 0f, 0f));
        EvilGodBoss god = God(configure: g => g.enableLaserSkill = g.enableBulletSkill = g.enableTreeSkill = false);
        // Overrides the zero speed from God before the first frame. Three seconds at 2 units a
        // second lead to x = 6, still short of the hero at 10.
        god.moveSpeed = 2f;

        arena.Host.Step(3f);

        Assert.Equal(0, arena.Count("LaserHolder") + arena.Count("Bullet") + arena.Count("Tree"));
        Assert.InRange(god.Transform.Position.X, 5.5f, 6.5f);
        Assert.True(arena.BarCanvas!.ActiveSelf);
        Assert.Equal("2600", arena.BarText!.text);
        Assert.Equal(100_000f, hero.Health);
    }

    [Fact]
    public void Its_death_hides_the_bar_and_its_slider_and_the_next_boss_shows_both_again()
    {
        arena.Bar();
        arena.Hero(new Vector3(0f, 40f, 0f));
        EvilGodBoss god = God(animated: false);
        arena.Host.StepFrames(2);
        god.TakeDamage(1000f);
        Assert.Equal("1600", arena.BarText!.text);
        Assert.Equal(1600f / 2600f, arena.BarSlider!.Value, 5);

        god.TakeDamage(god.curhealth);
        // No frame has run since the killing hit, so the bar must be hidden within TakeDamage. The
        // slider is switched off in its own right, not just through its parent.
        Assert.False(arena.BarSlider.SceneObject.ActiveSelf);
        Assert.False(arena.BarCanvas!.ActiveSelf);
        arena.Host.Step(1f);

        arena.Boss<SlimeBossController>("SlimeBoss", Vector3.Zero);
        arena.Host.StepFrames(1);
        Assert.True(arena.BarCanvas.ActiveSelf);
        Assert.True(arena.BarSlider.SceneObject.ActiveInHierarchy);
        // The label read 1600 before the first boss died as well, so it is the full slider that
        // proves the bar was filled anew.
        Assert.Equal(("1600", 1f), (arena.BarText.text, arena.BarSlider.Value));
        Assert.DoesNotContain(arena.Host.LogEntries, e => e.Level == Engine.Logging.LogLevel.Error);
    }
}

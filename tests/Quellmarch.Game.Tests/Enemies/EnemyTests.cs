/*
 * Checks the life of a basic enemy: damage and critical hits, growth, death, drops, fading,
 * walking and contact. Hero and Unit build the two sides in a host whose resources come from the
 * item fixture, so drops have a template to copy. Tests that depend on chance reseed the host just
 * before the call and predict the draw with a separate RandomSource of the same seed, which ties
 * them to the order in which the enemy draws numbers. Tests of motion and fading count frames of
 * 1/64 s.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Tests.Hero;

namespace Quellmarch.Game.Tests.Enemies;

public sealed class EnemyTests : IDisposable
{
    // The first draw after this seed is 0.011935473, below the default drop chance.
    private const int LowDrawSeed = 70;

    private readonly ItemFixture items = new();
    private readonly HeadlessHost host;

    public EnemyTests()
    {
        host = new HeadlessHost(new WorldOptions { Seed = 0, ResourcesRoot = items.Root }) { FrameDelta = 1f / 64f };
    }

    public void Dispose()
    {
        // The host takes its resources from the fixture's root, so it is shut down before the
        // fixture.
        host.Dispose();
        items.Dispose();
    }

    /// <summary>
    /// The critical rate is 0 unless a test asks otherwise, so plain damage figures stay exact.
    /// </summary>
    private Player Hero(float criticalHitRate = 0f, Vector3 position = default) =>
        TestScene.Hero(host.World, position, p =>
        {
            p.criticalHitRate = criticalHitRate;
            p.healthRegenerationInterval = 1000f;
        });

    private Enemy Unit(Vector3? position = null, Action<Enemy>? configure = null, bool withSprite = true) =>
        TestScene.Enemy(host.World, position ?? new Vector3(5f, 0f, 0f), configure, withSprite);

    /// <summary>
    /// Counts all tagged items in the world, so items from earlier rounds of a loop are included
    /// and have to be subtracted.
    /// </summary>
    private int Drops => host.World.FindAllWithTag("Item").Length;

    /// <summary>A component a boss health bar would carry.</summary>
    private sealed class HealthBar : Behaviour
    {
        public int refreshed;

        public void UpdateHealthUI() => refreshed++;
    }

    /// <summary>
    /// It has the same method name as the health bar but keeps it private. A hit must pass it over,
    /// so its count stays at 0.
    /// </summary>
    private sealed class PrivateRefresher : Behaviour
    {
        public int refreshed;

        private void UpdateHealthUI() => refreshed++;

        public void Touch() => UpdateHealthUI();
    }

    [Theory]
    [InlineData(100f, 100f, 0f, true)]
    [InlineData(100f, 150f, 0f, true)]
    [InlineData(100f, 99.5f, 0.5f, false)]
    [InlineData(50f, -30f, 80f, false)]
    [InlineData(50f, -500f, 100f, false)]
    public void Damage_keeps_health_between_zero_and_the_maximum_and_zero_kills(float start, float damage, float left, bool dies)
    {
        Hero();
        Enemy unit = Unit();
        unit.curhealth = start;

        // Negative damage heals: 50 hit by -30 gives 80, and -500 stops at the maximum of 100. At
        // the other end, 150 against 100 stops at 0 and kills.
        unit.TakeDamage(damage);

        Assert.Equal(left, unit.curhealth);
        Assert.Equal(dies, unit.isDead);
        Assert.True(host.LogContains(LogLevel.Info, "Enemy max health: 100"));
    }

    [Fact]
    public void A_critical_hit_counts_double_when_the_draw_is_below_the_heroes_rate()
    {
        Player hero = Hero();
        for (int seed = 0; seed < 40; seed++)
        {
            float draw = new RandomSource(seed).Value;
            // The comparison is strict: a rate equal to the draw is not critical, while the next
            // float above it is.
            foreach ((float rate, bool critical) in new[] { (draw, false), (MathF.BitIncrement(draw), true), (0f, false) })
            {
                hero.criticalHitRate = rate;
                Enemy unit = Unit();
                // Seeding comes right before the hit, so that the critical roll is the first
                // number drawn after the seed.
                host.Seed(seed);
                unit.TakeDamage(10f);
                Assert.Equal(critical ? 80f : 90f, unit.curhealth);
                // Removes the unit at once, so the 120 rounds do not pile up units on one spot.
                EngineObject.DestroyImmediate(unit.SceneObject);
            }
        }
    }

    [Fact]
    public void The_critical_roll_is_drawn_on_every_hit_even_at_a_rate_of_zero()
    {
        Hero();
        Enemy unit = Unit();
        var expected = new RandomSource(5);

        host.Seed(5);
        unit.TakeDamage(1f);
        unit.TakeDamage(1f);

        // Each hit draws the critical roll and the two offsets of its damage number.
        for (int i = 0; i < 6; i++)
        {
            _ = expected.Value;
        }

        // Two hits use three draws each, so the shared source must now give the seventh number. If
        // the roll were skipped at a rate of 0, only four would be gone and the values would
        // differ.
        Assert.Equal(expected.Value, GameRandom.Value);
    }

    [Fact]
    public void Growth_sets_full_grown_health_and_compounds()
    {
        Hero();
        Enemy unit = Unit();
        // The unit is wounded first to show that growth refills it: the result is 100 x 2 = 200,
        // not 70 x 2 = 140.
        unit.TakeDamage(30f);

        unit.ApplyGrowth(2f, 3f);
        Assert.Equal(200f, unit.health);
        Assert.Equal(200f, unit.curhealth);
        Assert.Equal(150f, unit.attackDamage);
        Assert.Equal(3f, unit.moveSpeed);

        // Growth multiplies the already grown values: health 200 x 1.5 = 300 and attack 150 x 2 =
        // 300.
        unit.ApplyGrowth(1.5f, 2f);
        Assert.Equal(300f, unit.curhealth);
        Assert.Equal(300f, unit.attackDamage);
    }

    [Fact]
    public void Every_hit_refreshes_the_public_health_displays_on_the_unit()
    {
        Hero();
        Enemy unit = Unit(configure: e =>
        {
            e.SceneObject.AddComponent<HealthBar>();
            e.SceneObject.AddComponent<PrivateRefresher>();
        });

        unit.TakeDamage(10f);
        unit.TakeDamage(10f);

        Assert.Equal(2, unit.GetComponent<HealthBar>()!.refreshed);
        Assert.Equal(0, unit.GetComponent<PrivateRefresher>()!.refreshed);
    }

    [Fact]
    public void Death_happens_once_switches_off_contact_and_the_collider_and_a_boss_drops_exactly_once()
    {
        Hero();
        int deaths = 0;
        Enemy boss = Unit(configure: e => e.isBoss = true);
        boss.onDeath += () => deaths++;

        boss.TakeDamage(1000f);
        // Neither a second Die nor a hit on the dead boss may raise onDeath again or leave another
        // item.
        boss.Die();
        boss.TakeDamage(5f);

        Assert.Equal(1, deaths);
        Assert.True(boss.isDead);
        Assert.False(boss.canDealDamage);
        Assert.False(boss.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1, Drops);
        Assert.True(boss.HasDroppedItem);
        Assert.Equal(0f, boss.curhealth);
    }

    [Fact]
    public void An_ordinary_unit_drops_when_the_draw_is_at_most_the_drop_chance()
    {
        Hero();
        float draw = new RandomSource(LowDrawSeed).Value;
        Assert.True(draw <= 0.015f);
        // The limit is inclusive, unlike the critical roll: a chance equal to the draw drops an
        // item, and the next float below it does not.
        foreach ((float chance, bool drops) in new[] { (0.015f, true), (draw, true), (MathF.BitDecrement(draw), false) })
        {
            Enemy unit = Unit();
            unit.DropChance = chance;
            int before = Drops;

            host.Seed(LowDrawSeed);
            // Die is called directly because TakeDamage would first use up the seeded draw on its
            // critical roll.
            unit.Die();

            Assert.Equal(drops, unit.HasDroppedItem);
            Assert.Equal(drops ? 1 : 0, Drops - before);
        }
    }

    [Fact]
    public void Without_a_sprite_a_dead_unit_vanishes_at_once()
    {
        Hero();
        Enemy unit = Unit(withSprite: false);

        unit.Die();
        // The unit stops counting as alive within the call, while its removal from LiveObjects is
        // checked only after the next frame.
        Assert.False(EngineObject.IsAlive(unit.SceneObject));
        host.StepFrames(1);

        Assert.DoesNotContain(unit.SceneObject, host.World.LiveObjects);
    }

    [Fact]
    public void A_dead_unit_shrinks_to_a_tenth_and_fades_over_half_a_second_while_it_keeps_walking()
    {
        Hero();
        Enemy unit = Unit(configure: e =>
        {
            e.canMove = true;
            e.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        });
        SpriteRenderer sprite = unit.GetComponent<SpriteRenderer>()!;
        host.StepFrames(1);
        float startX = unit.Transform.Position.X;

        unit.Die();
        host.Step(0.25f);
        Assert.InRange(sprite.color.A, 0.05f, 0.95f);
        // The height is checked because the sign of the x scale also carries the facing. A tenth
        // of 2 is the lower limit, 0.2.
        Assert.InRange(MathF.Abs(unit.Transform.LocalScale.Y), 0.2f, 2f);
        // At a speed of 3 the quarter second covers about 0.75 units towards the hero at the
        // origin, so x falls by more than 0.5.
        Assert.True(unit.Transform.Position.X < startX - 0.5f);

        // The two steps bracket the half second: still alive at 0.45 s, gone at 0.55 s.
        host.Step(0.2f);
        Assert.True(EngineObject.IsAlive(unit.SceneObject));
        host.Step(0.1f);
        Assert.False(EngineObject.IsAlive(unit.SceneObject));
    }

    [Fact]
    public void The_last_moment_of_the_fade_reaches_a_tenth_of_the_scale_and_no_alpha()
    {
        Hero();
        Enemy unit = Unit(configure: e => e.Transform.LocalScale = new Vector3(-2f, 3f, 1f));
        SpriteRenderer sprite = unit.GetComponent<SpriteRenderer>()!;

        unit.Die();
        int frames = 0;
        // The limit of 100 frames keeps the loop from hanging if the unit is never destroyed.
        while (EngineObject.IsAlive(unit.SceneObject) && frames < 100)
        {
            host.StepFrames(1);
            frames++;
        }

        // 32 frames of 1/64 s make exactly half a second. The last values are read from the
        // destroyed unit, and the negative x scale keeps its sign, going from -2 to -0.2.
        Assert.Equal(32, frames);
        Assert.Equal(-0.2f, unit.Transform.LocalScale.X, 4);
        Assert.Equal(0.3f, unit.Transform.LocalScale.Y, 4);
        Assert.Equal(0f, sprite.color.A, 4);
    }

    [Theory]
    [InlineData(-3f, 0f, false)]
    [InlineData(3f, 1f, true)]
    [InlineData(0f, 4f, true)]
    [InlineData(0f, -4f, true)]
    public void A_walking_unit_faces_the_hero_keeping_its_scale(float heroX, float heroY, bool faceRight)
    {
        Hero(position: new Vector3(heroX, heroY, 0f));
        Enemy unit = Unit(position: Vector3.Zero, configure: e =>
        {
            e.canMove = true;
            e.Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1f);
        });

        host.StepFrames(1);

        // Only the sign of x changes. A hero straight above or below has the same x, and that tie
        // counts as facing right.
        Assert.Equal(faceRight ? 1.5f : -1.5f, unit.Transform.LocalScale.X);
    }

    [Fact]
    public void A_unit_walks_straight_at_its_speed_times_the_multiplier_and_stops_when_told()
    {
        Hero(position: new Vector3(-20f, 0f, 0f));
        Enemy unit = Unit(position: Vector3.Zero, configure: e => e.canMove = true);
        unit.SetSpeedMultiplier(0.5f);

        host.Step(1f);
        // Speed 3 x multiplier 0.5 x 1 s gives 1.5 units to the left.
        Assert.Equal(-1.5f, unit.Transform.Position.X, 3);

        unit.StopMoving();
        host.Step(1f);
        Assert.Equal(-1.5f, unit.Transform.Position.X, 3);
        Assert.False(unit.canMove);
    }

    [Fact]
    public void Touching_the_hero_hurts_it_once_per_contact_and_a_dead_unit_does_not()
    {
        Player hero = Hero();
        Enemy unit = Unit(position: new Vector3(3f, 0f, 0f), configure: e =>
        {
            e.canMove = true;
            e.attackDamage = 30f;
        });

        // The 3 units between them take at most a second at speed 3, and the rest of the step adds
        // no further damage: 100 - 30 = 70.
        host.Step(2f);
        Assert.Equal(70f, hero.Health);

        unit.canMove = false;
        unit.Transform.Position = new Vector3(5f, 0f, 0f);
        // The unit is moved away and a few frames run so that the contact ends; otherwise the
        // second approach would not be a new contact.
        host.Step(0.2f);
        // Health is set to zero without TakeDamage or Die, and the unit is then sent at the hero
        // again. Five units at speed 3 take under 1.7 s, within the step below.
        unit.curhealth = 0f;
        unit.canMove = true;
        host.Step(2f);
        Assert.Equal(70f, hero.Health);
    }
}

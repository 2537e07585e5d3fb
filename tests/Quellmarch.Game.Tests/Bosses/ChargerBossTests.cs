/*
 * Runs the charging boss in a headless world and checks its charge, its shots, the harm of its
 * touch and the health bar it drives. A test places the hero first, then spawns the boss through
 * Charger, whose callback changes settings before the first frame. Stepping the host moves game
 * time, and the asserts read the boss, the hero or objects found by name. xUnit builds a new
 * instance per test, so no world carries over.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Bosses;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Bosses;

public sealed class ChargerBossTests : IDisposable
{
    private readonly BossArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Walking is switched off before the callback runs, so a test that wants the boss to walk can
    /// set moveSpeed again.
    /// </summary>
    private BossController Charger(Vector3 position, Action<BossController>? configure = null) =>
        arena.Boss<BossController>("ChargerBoss", position, boss =>
        {
            BossArena.Still(boss.GetComponent<Enemy>()!);
            configure?.Invoke(boss);
        });

    /// <summary>
    /// The comparison is strict: at exactly 8 units nothing starts. CanCharge drops as soon as the
    /// charge begins, not when it ends.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(7.999f, true)]
    [InlineData(3f, true)]
    public void A_charge_starts_only_when_the_hero_is_closer_than_the_threshold(float distance, bool charges)
    {
        arena.Hero(new Vector3(distance, 0f, 0f));
        BossController boss = Charger(Vector3.Zero);

        arena.Host.StepFrames(2);

        Assert.Equal(charges, boss.IsCharging);
        Assert.Equal(!charges, boss.CanCharge);
    }

    [Fact]
    public void The_first_shot_leaves_two_seconds_after_the_spawn_and_then_one_every_interval_aimed_at_the_hero()
    {
        Player hero = arena.Hero(new Vector3(0f, 30f, 0f));
        // Without a fire point the bullet starts at the boss itself, so aiming at a hero straight
        // above gives (0, 10).
        Charger(Vector3.Zero, b => b.firePoint = null);

        arena.Host.Step(1.96f);
        Assert.Equal(0, arena.Count("EnemyBullet"));
        arena.Host.Step(0.08f);
        SceneObject first = Assert.Single(arena.All("EnemyBullet"));
        Vector2 velocity = first.GetComponent<Body2D>()!.Velocity;
        Assert.Equal(0f, velocity.X, 3);
        Assert.Equal(10f, velocity.Y, 3);

        arena.Host.Step(1.92f);
        Assert.Single(arena.All("EnemyBullet"));
        arena.Host.Step(0.08f);
        Assert.Equal(2, arena.Count("EnemyBullet"));
        // At 5.24 s the first bullet has had time for its 30 units at 10 a second, while the
        // second is only about 12 units out: one hit of 10.
        arena.Host.Step(1.2f);
        Assert.Equal(100_000f - 10f, hero.Health);
    }

    [Fact]
    public void No_shot_leaves_while_charging_and_shots_go_on_after_the_charge()
    {
        arena.Hero(new Vector3(7f, 0f, 0f));
        BossController boss = Charger(Vector3.Zero, b =>
        {
            // Zero speed keeps the boss away from the hero for the whole charge, and the long
            // cooldown rules out a second one.
            b.chargeSpeed = 0f;
            b.chargeDuration = 5f;
            b.chargeCooldown = 100f;
        });

        arena.Host.Step(4.5f);
        Assert.True(boss.IsCharging);
        Assert.Equal(0, arena.Count("EnemyBullet"));

        // Ends at 6.1 s. A single bullet shows that the shots due at 2 s and 4 s were dropped, not
        // saved up.
        arena.Host.Step(1.6f);
        Assert.False(boss.IsCharging);
        Assert.Equal(1, arena.Count("EnemyBullet"));
    }

    [Fact]
    public void A_charge_keeps_its_first_direction_lasts_its_duration_and_waits_its_cooldown()
    {
        Player hero = arena.Hero(new Vector3(6f, 0f, 0f));
        BossController boss = Charger(Vector3.Zero, b => b.bulletPrefab = null);
        // With its body out of the simulation the hero can't be touched, so contact has no part in
        // how the run ends.
        hero.SceneObject.GetComponent<Body2D>()!.Simulated = false;

        float start = arena.StepUntil(() => boss.IsCharging, 0.1f, "the charge");
        hero.Transform.Position = new Vector3(0f, 6f, 0f);
        float end = arena.StepUntil(() => !boss.IsCharging, 1.1f, "the end of the charge");

        Assert.InRange(end - start, 0.98f, 1.04f);
        Assert.InRange(boss.Transform.Position.X, 19.5f, 20.5f);
        Assert.Equal(0f, boss.Transform.Position.Y, 3);

        // Cooling down: the hero right beside it sets off nothing for five seconds.
        hero.Transform.Position = boss.Transform.Position + new Vector3(0f, 2f, 0f);
        // The cooldown counts from the end of the charge: at 4.9 s it still holds, by 5.1 s a new
        // charge is running.
        arena.Host.Step(4.9f);
        Assert.False(boss.CanCharge);
        arena.Host.Step(0.2f);
        Assert.True(boss.IsCharging);
    }

    [Theory]
    [InlineData(true, 20f)]
    [InlineData(false, 0f)]
    public void Touching_the_hero_while_charging_hurts_it_by_twenty(bool charging, float damage)
    {
        Player hero = arena.Hero(new Vector3(1.5f, 0f, 0f));
        BossController boss = Charger(new Vector3(-2f, 0f, 0f), b =>
        {
            b.bulletPrefab = null;
            // No distance is below 0, so that row never charges and walks into the hero at the
            // same 3 units a second.
            b.chargeDistanceThreshold = charging ? 8f : 0f;
            b.chargeSpeed = 3f;
            // The enemy's ordinary contact damage is off, so any loss comes from the charge.
            b.GetComponent<Enemy>()!.canDealDamage = false;
            b.GetComponent<Enemy>()!.moveSpeed = charging ? 0f : 3f;
        });

        arena.Host.Step(1.1f);

        Assert.Equal(100_000f - damage, hero.Health);
        Assert.False(boss.IsCharging);
    }

    [Fact]
    public void The_bar_shows_the_current_health_only_and_follows_each_hit()
    {
        arena.Bar();
        arena.Hero(new Vector3(30f, 0f, 0f));
        BossController boss = Charger(Vector3.Zero, b => b.GetComponent<Enemy>()!.health = b.GetComponent<Enemy>()!.curhealth = 400f);
        arena.Host.StepFrames(1);
        Enemy enemy = boss.GetComponent<Enemy>()!;
        Assert.True(arena.BarCanvas!.ActiveSelf);
        Assert.Equal("400", arena.BarText!.text);

        // Written straight to the field, so the hit starts from 300: 300 - 50 = 250, and 250 / 400
        // = 0.625.
        enemy.curhealth = 300f;
        enemy.TakeDamage(50f);
        Assert.Equal(0.625f, arena.BarSlider!.Value);
        Assert.Equal("250", arena.BarText.text);

        enemy.TakeDamage(62.5f);
        Assert.Equal("187.5", arena.BarText.text);
    }

    [Fact]
    public void A_bar_without_its_label_still_follows_the_hits()
    {
        arena.Bar(withLabel: false);
        arena.Hero(new Vector3(30f, 0f, 0f));
        Enemy enemy = Charger(Vector3.Zero).GetComponent<Enemy>()!;
        arena.Host.StepFrames(1);

        enemy.TakeDamage(enemy.health / 4f);

        Assert.Equal(0.75f, arena.BarSlider!.Value);
        Assert.Empty(GameHost.Errors(arena.Host));
    }

    [Fact]
    public void A_bullet_template_without_a_body_still_flies_from_the_boss_when_there_is_no_fire_point()
    {
        arena.Hero(new Vector3(-12f, 1f, 0f));
        var bare = new SceneObject("BareBullet");
        bare.AddComponent<CircleCollider2D>().IsTrigger = true;
        Charger(new Vector3(1f, 1f, 0f), b =>
        {
            b.bulletPrefab = new Template(bare);
            b.firePoint = null;
        });

        arena.Host.Step(2.5f);

        SceneObject bullet = Assert.Single(arena.All("BareBullet"));
        // Shot at 2 s and read at 2.5 s: half a second at 10 units a second takes it from x = 1 to
        // x = -4.
        Assert.InRange(bullet.Transform.Position.X, -4.5f, -3.5f);
        Assert.Equal(1f, bullet.Transform.Position.Y, 2);
        Assert.Empty(GameHost.Errors(arena.Host));
    }
}

/*
 * Plays the slime boss in a headless world and checks its opening pause, its charge with a
 * wind-up, its acid attack and the handing over of the health bar at its death. Slime spawns it
 * standing still, then StepUntil runs frames until a state or an object appears and returns that
 * game time for the range asserts. The acid attack passes through two objects found by name:
 * AcidWarning marks the spot and AcidPool replaces it. The pool's damage is also tested alone,
 * without a boss.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Game.Bosses;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Tests.Bosses;

public sealed class SlimeBossTests : IDisposable
{
    private readonly BossArena arena = new(seed: 3);

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Enemy is a separate component beside the controller here, so walking is stopped through it.
    /// </summary>
    private SlimeBossController Slime(Vector3 position, Action<SlimeBossController>? configure = null) =>
        arena.Boss<SlimeBossController>("SlimeBoss", position, boss =>
        {
            BossArena.Still(boss.GetComponent<Enemy>()!);
            configure?.Invoke(boss);
        });

    [Fact]
    public void For_three_seconds_after_it_arrives_it_neither_charges_nor_spits_however_close_the_hero_is()
    {
        Player hero = arena.Hero(new Vector3(3f, 0f, 0f));
        // A hero without a simulated body can stand this close without any contact.
        hero.SceneObject.GetComponent<Body2D>()!.Simulated = false;
        SlimeBossController boss = Slime(Vector3.Zero);

        float started = arena.StepUntil(() => boss.IsCharging, 3.1f, "the first charge");

        Assert.InRange(started, 3f, 3.06f);
        Assert.Equal(0, arena.Count("AcidWarning"));
    }

    [Fact]
    public void The_wind_up_holds_the_boss_facing_the_hero_at_unit_scale_then_it_charges_where_the_hero_was_at_its_end()
    {
        Player hero = arena.Hero(new Vector3(-4f, 0f, 0f));
        hero.SceneObject.GetComponent<Body2D>()!.Simulated = false;
        // The odd scale makes it visible that the wind-up sets the scale to 1 and doesn't just
        // flip the sign of x.
        SlimeBossController boss = Slime(Vector3.Zero, b => b.Transform.LocalScale = new Vector3(2f, 2f, 2f));
        Enemy enemy = boss.GetComponent<Enemy>()!;
        // Gives the boss a speed again, so that standing still in the wind-up is due to canMove
        // and not to Still.
        enemy.moveSpeed = 0.5f;

        float windUp = arena.StepUntil(() => boss.IsCharging, 3.2f, "the wind-up");
        Vector3 heldAt = boss.Transform.Position;
        Assert.False(enemy.canMove);
        Assert.Equal(new Vector3(-1f, 1f, 1f), boss.Transform.LocalScale);
        Assert.True(boss.GetComponent<Engine.Animation.Animator>()!.GetBool("IsCharging"));

        arena.Host.Step(0.5f);
        // IsCharging covers the wind-up too, which lasts about one second. The hero changes sides
        // halfway: the boss must turn from -1 to 1 and later charge at this new place.
        hero.Transform.Position = heldAt + new Vector3(3f, 4f, 0f);
        arena.Host.Step(0.46f);
        Assert.Equal(heldAt, boss.Transform.Position);
        Assert.Equal(new Vector3(1f, 1f, 1f), boss.Transform.LocalScale);

        float end = arena.StepUntil(() => !boss.IsCharging, 1.2f, "the end of the charge");
        Assert.InRange(end - windUp, 1.98f, 2.06f);
        Vector3 moved = boss.Transform.Position - heldAt;
        // The direction is (3, 4) / 5, and about one second at 20 units a second gives (12, 16). Y
        // is therefore checked as X * 4 / 3, whatever the exact run length.
        Assert.InRange(moved.X, 11.7f, 12.3f);
        Assert.Equal(moved.X * 4f / 3f, moved.Y, 3);
        Assert.True(enemy.canMove);
        Assert.False(boss.IsUsingSkill);
        Assert.False(boss.GetComponent<Engine.Animation.Animator>()!.GetBool("IsCharging"));
    }

    [Fact]
    public void Acid_lands_two_seconds_after_its_warning_on_the_old_spot_and_the_loop_waits_its_cooldowns()
    {
        Player hero = arena.Hero(new Vector3(12f, 0f, 0f));
        SlimeBossController boss = Slime(Vector3.Zero);

        float warned = arena.StepUntil(() => arena.Count("AcidWarning") == 1, 8.1f, "the first warning");
        Assert.InRange(warned, 6f, 8.06f);
        Assert.Equal(new Vector3(12f, 0f, 0f), arena.All("AcidWarning")[0].Transform.Position);
        Assert.True(boss.IsUsingSkill);
        Assert.False(boss.GetComponent<Enemy>()!.canMove);
        Assert.Equal(180f, arena.All("AcidWarning")[0].Transform.Angle, 2);

        // The hero steps away during the warning; the pool must still land on the marked spot, and
        // the hero must stay unhurt to the end.
        hero.Transform.Position = new Vector3(12f, 6f, 0f);
        float landed = arena.StepUntil(() => arena.Count("AcidPool") == 1, 2.1f, "the pool");
        Assert.InRange(landed - warned, 1.98f, 2.04f);
        Assert.Equal(0, arena.Count("AcidWarning"));
        SceneObject pool = arena.All("AcidPool")[0];
        Assert.Equal(new Vector3(12f, 0f, 0f), pool.Transform.Position);
        Assert.Equal((3f, 5f), (pool.GetComponent<AcidTrap>()!.damage, pool.GetComponent<AcidTrap>()!.duration));
        Assert.False(boss.IsUsingSkill);
        Assert.True(boss.GetComponent<Enemy>()!.canMove);

        float next = arena.StepUntil(() => arena.Count("AcidWarning") == 1, 24f, "the second warning");
        // Counted from warning to warning, so it includes the two seconds until the acid landed.
        Assert.InRange(next - warned, 21f, 23.06f);
        Assert.Equal(100_000f, hero.Health);
    }

    [Fact]
    public void A_slime_that_dies_during_its_warning_takes_the_warning_along_and_no_pool_follows()
    {
        arena.Hero(new Vector3(12f, 0f, 0f));
        SlimeBossController boss = Slime(Vector3.Zero);
        arena.StepUntil(() => arena.Count("AcidWarning") == 1, 8.1f, "the first warning");

        boss.GetComponent<Enemy>()!.TakeDamage(1e6f);
        // Three seconds outlast the two-second warning, so a pool that was still pending would
        // have shown up.
        arena.Host.Step(3f);

        Assert.Equal(0, arena.Count("AcidWarning") + arena.Count("AcidPool"));
    }

    [Fact]
    public void A_hero_in_a_pool_takes_its_damage_at_once_and_every_half_second_until_it_dries_up()
    {
        Player hero = arena.Hero(new Vector3(30f, 30f, 0f));
        SceneObject pool = EngineObject.Instantiate(
            Engine.Content.Resources.Load<Engine.Content.Template>("Prefabs/Bosses/AcidPool"), new Vector3(30f, 30f, 0f), Quaternion.Identity)!;
        AcidTrap trap = pool.GetComponent<AcidTrap>()!;
        // Set before the pool's first frame, since the first damage comes on that frame.
        trap.damage = 3f;
        float made = arena.Now;

        var ticks = new List<float>();
        float last = hero.Health;
        // The six-second limit ends the loop if the pool never dries up; the range on its lifetime
        // then fails.
        while (EngineObject.IsAlive(pool) && arena.Now < made + 6f)
        {
            arena.Host.StepFrames(1);
            if (hero.Health < last)
            {
                Assert.Equal(3f, last - hero.Health);
                ticks.Add(arena.Now - made);
                last = hero.Health;
            }
        }

        Assert.InRange(ticks[0], 0f, 0.021f);
        for (int i = 1; i < ticks.Count; i++)
        {
            Assert.InRange(ticks[i] - ticks[i - 1], 0.4999f, 0.521f);
        }

        Assert.InRange(arena.Now - made, 4.99f, 5.03f);
        // Five seconds at one tick per half second make ten; an eleventh fits if the last one
        // falls on the frame where the pool ends.
        Assert.InRange(ticks.Count, 10, 11);
    }

    [Fact]
    public void A_hero_touched_during_the_wind_up_takes_the_charge_damage()
    {
        Player hero = arena.Hero(new Vector3(4f, 0f, 0f));
        // With ordinary contact damage off, the 10 can only come from the charge, which already
        // counts while the boss stands winding up.
        SlimeBossController boss = Slime(Vector3.Zero, b => b.GetComponent<Enemy>()!.canDealDamage = false);
        arena.StepUntil(() => boss.IsCharging, 3.1f, "the wind-up");
        Assert.Equal(100_000f, hero.Health);

        // Moved into contact after the wind-up began. The hero has no invincibility time, so a
        // second hit within these two frames would show as 20.
        hero.Transform.Position = new Vector3(1.2f, 0f, 0f);
        arena.Host.StepFrames(2);

        Assert.Equal(100_000f - 10f, hero.Health);
    }

    [Fact]
    public void Its_death_hides_the_bar_at_once_and_the_next_boss_shows_it_with_its_own_health()
    {
        arena.Bar();
        arena.Hero(new Vector3(30f, 0f, 0f));
        SlimeBossController slime = Slime(Vector3.Zero);
        arena.Host.StepFrames(1);
        Enemy enemy = slime.GetComponent<Enemy>()!;
        Assert.True(arena.BarCanvas!.ActiveSelf);
        Assert.Equal("1600", arena.BarText!.text);

        enemy.TakeDamage(enemy.curhealth);
        // Checked before any frame runs: the bar goes with the killing hit, while the slime itself
        // is removed within the following second.
        Assert.False(arena.BarCanvas.ActiveSelf);
        arena.Host.Step(1f);
        Assert.False(EngineObject.IsAlive(slime));

        BossController charger = arena.Boss<BossController>("ChargerBoss", Vector3.Zero);
        arena.Host.StepFrames(1);
        Assert.True(arena.BarCanvas.ActiveSelf);
        Assert.Equal("900", arena.BarText.text);
        Assert.Equal(1f, arena.BarSlider!.Value);
        charger.GetComponent<Enemy>()!.TakeDamage(450f);
        // 900 - 450 = 450, half of the new boss's health, so the bar now follows the charger and
        // not the slime.
        Assert.Equal(("450", 0.5f), (arena.BarText.text, arena.BarSlider.Value));
    }
}

/*
 * Covers the two skills that leave an area behind: the healing zone, which heals the hero and
 * hurts enemies inside it, and the slowing area, which hurts and slows them. The tests cast at an
 * enemy, then step the host through chosen moments just before and after a tick or the end of the
 * area. Those step lengths add up along a test, so changing one shifts the checks that follow.
 * Speeds are compared with the enemies' own 3.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

public sealed class ZoneSkillTests : IDisposable
{
    private readonly SkillField field = new();

    public void Dispose() => field.Dispose();

    [Fact]
    public void A_healing_zone_far_from_the_hero_heals_10_a_second_for_5_s_and_ticks_its_enemies_every_0_3_s()
    {
        // Leaves room for healing, since a gain in Health is what the test measures.
        field.Hero.TakeDamage(80f);
        float before = field.Hero.Health;
        Enemy inside = field.Enemy(20f, 0f);
        Enemy outside = field.Enemy(24f, 0f);

        // The zone lies 20 units from the hero and still heals, so the hero need not have entered
        // it.
        field.Cast("healing", inside);
        field.Host.Step(0.25f);
        Assert.Equal(0f, field.Lost(inside));
        // Moves from 0.25 s to 0.35 s, across the first tick at 0.3 s.
        field.Host.Step(0.1f);
        Assert.Equal(5f, field.Lost(inside));

        field.Host.Step(2.65f);
        Assert.InRange(field.Hero.Health - before, 29f, 31f);
        Assert.Equal(0f, field.Lost(outside));
        // Ten ticks of 5 in the first 3 s.
        Assert.Equal(50f, field.Lost(inside));

        field.Host.Step(2.1f);
        Assert.Empty(field.Live<HealingZoneSkill>());
        Assert.InRange(field.Hero.Health - before, 49f, 51f);
    }

    [Fact]
    public void Walking_out_of_a_healing_zone_ends_the_healing_and_walking_back_in_restarts_it()
    {
        field.Hero.TakeDamage(80f);
        Enemy target = field.Enemy(2.5f, 0f);
        field.Cast("healing", target);
        field.Host.Step(0.5f);

        // The hero starts within the zone around the target at 2.5, so this is a real exit, and it
        // is the exit that stops the healing.
        field.Hero.Transform.Position = new Vector3(10f, 0f, 0f);
        // Lets the exit be noticed before the baseline is read; otherwise a last bit of healing
        // could fall into the second that follows.
        field.Host.Step(0.1f);
        float outside = field.Hero.Health;
        field.Host.Step(1f);
        Assert.Equal(outside, field.Hero.Health);

        field.Hero.Transform.Position = Vector3.Zero;
        // Ends 2.6 s after the cast, well within the zone's 5 s, so the same zone is healing
        // again.
        field.Host.Step(1f);
        Assert.InRange(field.Hero.Health - outside, 9f, 11f);
    }

    [Fact]
    public void Healing_upgrades_on_the_template_reach_zones_placed_afterwards()
    {
        field.Hero.TakeDamage(80f);
        Enemy target = field.Enemy(20f, 0f);
        HealingZoneSkill executor = field.Executor<HealingZoneSkill>("healing");
        executor.SetDuration(8f);
        executor.SetHealingMultiplier(2f);
        float before = field.Hero.Health;

        field.Cast("healing", target);
        field.Host.Step(7.9f);
        Assert.Single(field.Live<HealingZoneSkill>());
        // At the plain 10 a second, 7.9 s would bring only 79, so the lower bound is reached only
        // with the raised multiplier.
        Assert.InRange(field.Hero.Health - before, 80f, 80.1f);
        field.Host.Step(0.2f);
        Assert.Empty(field.Live<HealingZoneSkill>());
    }

    [Fact]
    public void A_slowing_area_ticks_on_its_first_frame_then_every_0_5_s_halves_speed_and_restores_it_when_it_ends()
    {
        Enemy caught = field.Enemy(20f, 0f);
        Enemy passing = field.Enemy(21f, 1f);
        field.Cast("slow", caught);
        Assert.Equal(["Executing Slow Area Skill: 减速区域 at position: (20.00, 0.00, 0.00)"], field.Info("Executing Slow Area Skill"));

        field.Host.StepFrames(2);
        Assert.Equal(5f, field.Lost(caught));
        Assert.Equal(1.5f, caught.moveSpeed);
        SlowAreaSkill area = Assert.Single(field.Live<SlowAreaSkill>());
        SpriteRenderer indicator = area.Transform.Find("AreaIndicator")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Vector3(6f, 6f, 1f), indicator.Transform.LocalScale);
        Assert.Equal(0.3f, indicator.color.A);
        Assert.Equal(-1, indicator.sortingOrder);

        field.Host.Step(0.5f);
        Assert.Equal(10f, field.Lost(caught));

        // Out of the area while it is still running, so its speed must return on leaving and not
        // only at the end.
        passing.Transform.Position = new Vector3(40f, 0f, 0f);
        field.Host.Step(0.1f);
        Assert.Equal(3f, passing.moveSpeed);

        field.Host.Step(4.5f);
        Assert.False(area.IsActive);
        Assert.Equal(3f, caught.moveSpeed);
        // Eleven ticks of 5: one on the first frame and one every 0.5 s up to 5 s.
        Assert.Equal(55f, field.Lost(caught));
        // The area stops acting first and its object goes about a second later, so IsActive and
        // being alive are separate things.
        field.Host.Step(1.05f);
        Assert.Empty(field.Live<SlowAreaSkill>());
    }

    [Fact]
    public void An_enemy_under_two_overlapping_slowing_areas_gets_its_own_speed_back_once_both_let_go()
    {
        Enemy caught = field.Enemy(20f, 0f);
        field.Cast("slow", caught);
        field.Host.Step(2f);
        field.Cast("slow", caught);
        field.Host.StepFrames(2);
        // Two halvings multiply: 3 * 0.5 * 0.5. When the first area ends at 5 s only its own
        // halving is undone, giving 1.5, and the second then gives back 3.
        Assert.Equal(0.75f, caught.moveSpeed);

        field.Host.Step(3.1f);
        Assert.Equal(1.5f, caught.moveSpeed);
        field.Host.Step(2f);
        Assert.Equal(3f, caught.moveSpeed);
    }

    [Fact]
    public void An_area_destroyed_early_lets_its_enemies_go()
    {
        Enemy caught = field.Enemy(20f, 0f);
        field.Cast("slow", caught);
        field.Host.StepFrames(2);
        // Long before the area's time is up, so the speed has to be restored by the destruction
        // itself.
        Destroy(Assert.Single(field.Live<SlowAreaSkill>()).SceneObject);
        field.Host.StepFrames(1);
        Assert.Equal(3f, caught.moveSpeed);
    }

    private static void Destroy(SceneObject obj) => EngineObject.Destroy(obj);
}

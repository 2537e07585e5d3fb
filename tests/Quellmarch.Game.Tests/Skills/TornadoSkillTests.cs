/*
 * Casts the shipped tornado skill and checks where the tornadoes land, how they slow enemies and
 * when they hurt them. The cast places copies at once; slowing and damage follow only as the host
 * is stepped. Upgrades are made on the template's executor before the cast and are read back from
 * the placed copies.
 */
using System.Numerics;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

public sealed class TornadoSkillTests : IDisposable
{
    private readonly SkillField field = new();

    public void Dispose() => field.Dispose();

    [Fact]
    public void One_tornado_lands_on_the_hit_enemy_slows_it_and_hurts_it_in_half_steps_for_2_s()
    {
        Enemy hit = field.Enemy(10f, 0f, "Hit");
        field.Enemy(13f, 0f, "Neighbour");

        field.Cast("tornado", hit);

        TornadoSkill tornado = Assert.Single(field.Live<TornadoSkill>());
        Assert.Equal(hit.Transform.Position, tornado.Transform.Position);
        Assert.Equal(1, field.Played("wind1"));
        Assert.Equal(["释放龙卷风技能: 龙卷风 在敌人: Hit"], field.Info("释放龙卷风技能"));

        // The slowdown takes hold before the first damage pass, which comes at 0.5 s.
        field.Host.Step(0.1f);
        Assert.Equal(0.5f, hit.speedMultiplier);
        Assert.Equal(0f, field.Lost(hit));
        field.Host.Step(0.45f);
        Assert.Equal(4f, field.Lost(hit), 4);

        // Ends at 2.05 s, just past the tornado's life. At 4 health a pass, three passes make 12
        // and four make 16, which gives the bounds below.
        field.Host.Step(1.5f);
        Assert.Empty(field.Live<TornadoSkill>());
        Assert.Equal(1f, hit.speedMultiplier);
        // Passes at 0.5, 1 and 1.5 s, and one more if the last falls in the frame the tornado ends.
        Assert.InRange(field.Lost(hit), 11.99f, 16.01f);
    }

    [Fact]
    public void Leaving_a_tornado_sets_the_multiplier_to_exactly_1_whatever_it_was_before()
    {
        Enemy hit = field.Enemy(10f, 0f);
        // Starts away from 1 to show that the multiplier is overwritten: it becomes 0.5 inside,
        // not half of 1.5, and the old 1.5 does not come back.
        hit.speedMultiplier = 1.5f;
        field.Cast("tornado", hit);
        field.Host.Step(0.1f);
        Assert.Equal(0.5f, hit.speedMultiplier);

        hit.Transform.Position = new Vector3(20f, 0f, 0f);
        field.Host.Step(0.1f);
        Assert.Equal(1f, hit.speedMultiplier);
    }

    [Fact]
    public void Added_tornadoes_go_to_the_hit_enemy_and_its_nearest_neighbours_with_raised_damage()
    {
        Enemy hit = field.Enemy(10f, 0f, "Hit");
        Enemy near = field.Enemy(10f, 3f, "Near");
        // Stands 6 units from Hit against 3 for Near, so with two tornadoes in total it is left
        // out.
        field.Enemy(10f, 6f, "Further");
        TornadoSkill executor = field.Executor<TornadoSkill>("tornado");
        executor.AddCount(1);
        executor.AddDamage(0.2f);

        field.Cast("tornado", hit);

        List<TornadoSkill> placed = field.Live<TornadoSkill>();
        Assert.Equal(2, placed.Count);
        Assert.Contains(placed, t => t.Transform.Position == hit.Transform.Position);
        Assert.Contains(placed, t => t.Transform.Position == near.Transform.Position);
        Assert.All(placed, t => Assert.Equal(10f, t.CurrentDamage, 4));
        Assert.Equal(["释放龙卷风技能: 龙卷风 在敌人: Hit", "释放龙卷风技能: 龙卷风 在敌人: Near"], field.Info("释放龙卷风技能"));
    }

    [Fact]
    public void A_killed_target_with_nobody_within_50_units_gets_the_sound_but_no_tornado()
    {
        Enemy hit = field.Enemy(10f, 0f, health: 1f);
        hit.TakeDamage(1f);

        field.Cast("tornado", hit);

        Assert.Empty(field.Live<TornadoSkill>());
        // The sound does not depend on a target being found, unlike the explosion, which stays
        // silent in the same situation.
        Assert.Equal(1, field.Played("wind1"));
    }
}

/*
 * Tests the chain lightning skill: its jumps between enemies, its damage, and the bolts drawn for
 * the strikes. A SkillField supplies the hero, the enemies and the casts, and simulated time is
 * stepped by hand, because the first strike lands with the cast and later ones follow 0.1 s apart.
 * The chain's state lives in one shared executor, which the tests both configure and read. Strikes
 * are seen through lost health, sounds and the list of hit targets. The last test drives the
 * jagged line on its own, without a cast.
 */
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

public sealed class ChainLightningTests : IDisposable
{
    private readonly SkillField field = new();
    private readonly ChainLightningSkill chain;

    public ChainLightningTests()
    {
        // This is the executor that casts run on, not a copy per cast, so settings made here apply
        // to the next cast and HitTargets can be read after it.
        chain = field.Executor<ChainLightningSkill>("lightning");
    }

    public void Dispose() => field.Dispose();

    [Fact]
    public void A_chain_runs_along_a_line_0_1_s_apart_losing_30_percent_each_jump_with_a_bolt_and_sound_per_strike()
    {
        Enemy first = field.Enemy(4f, 0f, "First");
        Enemy second = field.Enemy(8f, 0f, "Second");
        Enemy third = field.Enemy(12f, 0f, "Third");
        Enemy fourth = field.Enemy(16f, 0f, "Fourth");

        field.Cast("lightning", first);
        Assert.Equal(10f, field.Lost(first));
        Assert.Equal(0f, field.Lost(second));
        Assert.Single(field.Live<LightningEffect>());
        // No live skill copy exists even while the chain is under way, because the shared executor
        // does the work.
        Assert.Empty(field.Live<ChainLightningSkill>());

        // The steps stop just before and just after the jump due at 0.1 s: 0.08 s and 0.12 s. The
        // next step reaches 0.22 s, past the jump due at 0.2 s.
        field.Host.Step(0.08f);
        Assert.Equal(0f, field.Lost(second));
        field.Host.Step(0.04f);
        Assert.Equal(7f, field.Lost(second), 4);
        field.Host.Step(0.1f);
        // Each jump keeps 70 percent of the strike before it: 10, then 7, then 4.9.
        Assert.Equal(4.9f, field.Lost(third), 4);
        field.Host.Step(0.5f);

        // The fourth enemy is 4 units from the third and within reach, so it is the limit of three
        // strikes that spares it.
        Assert.Equal(0f, field.Lost(fourth));
        Assert.Equal(3, field.Played("lighting"));
        Assert.Equal([first.Transform, second.Transform, third.Transform], chain.HitTargets);
        Assert.Empty(field.Live<LightningEffect>());
        Assert.Empty(field.Live<ChainLightningSkill>());
        Assert.Empty(field.Live<Engine.Rendering.ParticleEffect>());
        field.NoWarnings();
    }

    [Fact]
    public void A_chain_stops_when_the_next_enemy_is_beyond_5_units_and_never_strikes_one_twice()
    {
        Enemy first = field.Enemy(4f, 0f);
        // The gap is 6 units, from x = 4 to x = 10, just over the reach of 5.
        Enemy far = field.Enemy(10f, 0f);
        // Plenty of strikes remain, so if the first enemy could be hit again, it would lose more
        // than 10 here.
        chain.SetBounceCount(5);

        field.Cast("lightning", first);
        field.Host.Step(1f);

        Assert.Equal(10f, field.Lost(first));
        Assert.Equal(0f, field.Lost(far));
        Assert.Equal(1, field.Played("lighting"));
    }

    [Fact]
    public void One_bounce_strikes_only_the_hit_enemy_and_schedules_no_jump_while_added_bounces_make_longer_chains()
    {
        Enemy[] line = [.. Enumerable.Range(1, 6).Select(i => field.Enemy(i * 3f, 0f))];
        chain.bounceCount = 1;
        field.Cast("lightning", line[0]);
        // With one strike allowed, the cast itself uses it up, so no jump may be left pending.
        Assert.False(chain.IsInvoking(nameof(ChainLightningSkill.ProcessNextBounce)));

        chain.bounceCount = 3;
        // SetBounceCount adds to the count and does not replace it: 3 + 2 = 5 strikes for six
        // enemies standing 3 units apart.
        chain.SetBounceCount(2);
        field.Host.Step(0.5f);
        field.Cast("lightning", line[0]);
        field.Host.Step(1f);

        // Five and not six entries also show that the second cast emptied the list, which still
        // held the one target of the first cast.
        Assert.Equal(5, chain.HitTargets.Count);
        Assert.Equal(0f, field.Lost(line[5]));
    }

    [Fact]
    public void The_chain_damage_is_fixed_at_the_cast_and_reads_the_damage_upgrade()
    {
        Enemy first = field.Enemy(4f, 0f);
        Enemy second = field.Enemy(7f, 0f);
        chain.AddDamage(0.5f);

        field.Cast("lightning", first);
        // Attack is raised between the cast and the first jump. The jump must still use the damage
        // fixed at the cast: 10 × 1.5 = 15, then 15 × 0.7 = 10.5.
        field.Hero.baseAttack = 100f;
        field.Host.Step(0.3f);

        Assert.Equal(15f, field.Lost(first), 4);
        Assert.Equal(15f * 0.7f, field.Lost(second), 4);
    }

    [Fact]
    public void A_second_cast_during_a_chain_restarts_the_shared_chain_from_its_own_target()
    {
        Enemy a = field.Enemy(4f, 0f, "A");
        Enemy b = field.Enemy(7f, 0f, "B");
        Enemy c = field.Enemy(-20f, 0f, "C");
        Enemy d = field.Enemy(-23f, 0f, "D");
        Enemy e = field.Enemy(-26f, 0f, "E");

        field.Cast("lightning", a);
        // Half of the 0.1 s delay, so the jump from A to B is still pending when the second cast
        // comes.
        field.Host.Step(0.05f);
        field.Cast("lightning", c);
        field.Host.Step(0.5f);

        // B is 3 units from A and would have been next, so its full health shows that the pending
        // jump was dropped.
        Assert.Equal(0f, field.Lost(b));
        Assert.Equal(10f, field.Lost(c));
        Assert.Equal(7f, field.Lost(d), 4);
        Assert.Equal(4.9f, field.Lost(e), 4);
        Assert.Equal([c.Transform, d.Transform, e.Transform], chain.HitTargets);
    }

    [Fact]
    public void Without_a_bolt_template_every_strike_still_lands_and_says_so_once()
    {
        Enemy first = field.Enemy(4f, 0f);
        Enemy second = field.Enemy(7f, 0f);
        chain.lightningLinePrefab = null;

        field.Cast("lightning", first);
        field.Host.Step(0.3f);

        Assert.Equal(7f, field.Lost(second), 4);
        // The error is logged per strike, so two strikes give two entries. The strike sound is
        // missing along with the bolt.
        Assert.Equal(2, field.Host.LogEntries.Count(l => l.Level == LogLevel.Error && l.Message == "闪电预制体为空，无法创建闪电特效"));
        Assert.Equal(0, field.Played("lighting"));
    }

    [Fact]
    public void A_bolt_follows_its_ends_and_goes_at_once_when_one_is_removed()
    {
        Enemy first = field.Enemy(4f, 0f);
        Enemy second = field.Enemy(7f, 0f);
        chain.bounceCount = 2;
        field.Cast("lightning", first);
        field.Host.Step(0.12f);
        Assert.Equal(7f, field.Lost(second), 4);
        // The bolt from the first strike may still be alive, so the one for the jump is picked by
        // the enemy it ends at.
        LightningEffect bolt = Assert.Single(field.Live<LightningEffect>(), b => ReferenceEquals(b.endTransform, second.Transform));

        // The ends are now at (4, 0) and (4, 3), so the bolt must sit at their midpoint (4, 1.5)
        // and stretch to their distance of 3.
        second.Transform.Position = new System.Numerics.Vector3(4f, 3f, 0f);
        field.Host.StepFrames(1);
        Assert.Equal(new System.Numerics.Vector3(4f, 1.5f, 0f), bolt.Transform.Position);
        Assert.Equal(3f, bolt.Transform.LocalScale.Y, 4);

        Engine.Core.EngineObject.Destroy(second.SceneObject);
        field.Host.StepFrames(2);
        Assert.DoesNotContain(bolt, field.Live<LightningEffect>());
        // The bolt that remains belongs to the first strike, whose ends both still exist.
        Assert.Single(field.Live<LightningEffect>());

        chain.CreateLightningBetweenPoints(first.Transform, second.Transform);
        Assert.True(field.Host.LogContains(LogLevel.Warning, "起点或终点的Transform已被销毁，无法创建闪电特效"));
    }

    [Fact]
    public void The_jagged_line_is_redrawn_within_its_jitter_for_its_flicker_and_then_cleared()
    {
        var obj = Engine.Core.SceneObject.Create("Jagged");
        Engine.Rendering.LineRenderer line = obj.AddComponent<Engine.Rendering.LineRenderer>();
        LightningChain jagged = obj.AddComponent<LightningChain>();
        jagged.lineRenderer = line;
        // Starting the routine draws the line at once, so it can be checked before any frame is
        // stepped.
        jagged.StartRoutine(jagged.DrawLightning(new(0f, 0f), new(9f, 0f)));

        Assert.Equal(10, line.positionCount);
        var first = line.points.ToList();
        // Ten points over 9 units put point i at x = i. Each axis may stray by 0.2, with a little
        // added for rounding.
        for (int i = 0; i < 10; i++)
        {
            Assert.InRange(first[i].X - i, -0.2001f, 0.2001f);
            Assert.InRange(first[i].Y, -0.2001f, 0.2001f);
        }

        field.Host.StepFrames(2);
        Assert.NotEqual(first, line.points);
        field.Host.Step(0.1f);
        Assert.Equal(0, line.positionCount);
    }
}

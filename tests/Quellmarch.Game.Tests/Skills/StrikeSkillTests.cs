/*
 * Casts the shipped sword, boom and arrow skills at enemies placed by hand and checks whom they
 * hit, for how much and for how long. A cast runs the executor on the template, which spawns live
 * copies; upgrades go to the template, while positions and damage are read from the copies.
 * Targets are chosen during the cast, but damage and expiry need the host to be stepped. The
 * distances in each setup decide which enemy a search finds, so moving one changes what is tested.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

public sealed class StrikeSkillTests : IDisposable
{
    private readonly SkillField field = new();

    public void Dispose() => field.Dispose();

    [Fact]
    public void A_sword_cast_strikes_the_hit_enemy_once_with_its_sound_and_log_and_the_copy_lasts_0_23_s()
    {
        Enemy hit = field.Enemy(6f, 0f, "Hit");
        // Nearer to the hero than the target, which separates the two choices: the strike stands
        // on Hit, while the log line names Nearest.
        field.Enemy(2f, 0f, "Nearest");

        field.Cast("sword", hit);

        SwordSkill strike = Assert.Single(field.Live<SwordSkill>());
        Assert.Equal(hit.Transform.Position, strike.Transform.Position);
        // The hero's attack of 10 times the sword's multiplier of 1.5.
        Assert.Equal(15f, strike.CurrentDamage);
        Assert.Equal(1, field.Played("sword"));
        Assert.Equal(["Executing Sword Skill: 剑击 on enemy: Nearest"], field.Info("Executing Sword Skill"));

        field.Host.Step(0.1f);
        Assert.Equal(15f, field.Lost(hit));
        // Brings the total to 0.25 s, just past the copy's 0.23 s.
        field.Host.Step(0.15f);
        Assert.Empty(field.Live<SwordSkill>());
        field.NoWarnings();
    }

    /// <summary>
    /// The first strike goes to Hit, and further ones walk the enemies by distance from the hero,
    /// starting at the second. In the first row the distances are 2, 4, 6, 8 and 12 (Hit), so two
    /// extra strikes take Second and Third. In the second row only Nearest and Hit are in reach:
    /// the one extra strike lands on Hit again, and the third finds nobody.
    /// </summary>
    [Theory]
    [InlineData(2, 4, new[] { "Hit", "Second", "Third" })]
    [InlineData(2, 1, new[] { "Hit", "Hit" })]
    [InlineData(0, 4, new[] { "Hit" })]
    public void Further_sword_strikes_pass_over_the_nearest_to_the_hero_and_stop_at_the_enemies_found(int added, int others, string[] struck)
    {
        string[] names = ["Nearest", "Second", "Third", "Fourth"];
        // A strike stands exactly where its enemy does, so the position names the enemy. This
        // needs distinct positions and no step between cast and check.
        var byPosition = new Dictionary<Vector3, string>();
        Enemy hit = field.Enemy(12f, 0f, "Hit");
        field.Enemy(0f, 20f, "Beyond reach");
        byPosition[hit.Transform.Position] = "Hit";
        for (int i = 0; i < others; i++)
        {
            Enemy e = field.Enemy(0f, 2f + (2f * i), names[i]);
            byPosition[e.Transform.Position] = names[i];
        }

        field.Executor<SwordSkill>("sword").AddCount(added);
        field.Cast("sword", hit);

        // Sorting both sides ignores the order of the copies but keeps duplicates, which the row
        // with two strikes on Hit relies on.
        Assert.Equal(struck.Order(), field.Live<SwordSkill>().Select(s => byPosition[s.Transform.Position]).Order());
        Assert.Equal(struck.Length, field.Info("Executing Sword Skill").Count);
    }

    [Fact]
    public void Upgrades_on_the_template_steer_later_casts_while_every_copy_starts_fresh()
    {
        Enemy hit = field.Enemy(3f, 0f);
        SwordSkill executor = field.Executor<SwordSkill>("sword");
        executor.AddDamage(0.5f);

        field.Cast("sword", hit);

        SwordSkill copy = Assert.Single(field.Live<SwordSkill>());
        Assert.Equal((1.5f + 0.5f) * 10f, copy.CurrentDamage);
        // The copy carries the raised damage, yet its own upgrade fields hold their starting
        // values, so upgrades must be made on the template.
        Assert.Equal(0f, copy.extendsMultiplier);
        Assert.Equal(1f, copy.count);
    }

    [Fact]
    public void An_explosion_searches_around_the_hit_enemy_and_spares_the_dead_and_objects_without_an_enemy()
    {
        Enemy hit = field.Enemy(30f, 0f, "Hit", health: 10f);
        Enemy beside = field.Enemy(30.5f, 0f, "Beside");
        // Shares the enemy layer and has a collider but no Enemy component, so a search by layer
        // finds it and has to pass over it.
        var rock = new SceneObject("Rock") { LayerName = "enemy" };
        rock.Transform.Position = new Vector3(30f, 0.5f, 0f);
        rock.AddComponent<Engine.Physics.CircleCollider2D>();
        field.Host.World.Spawn(rock);
        hit.TakeDamage(10f);
        Assert.True(hit.isDead);

        field.Cast("boom", hit);
        field.Host.Step(0.2f);

        BoomSkill blast = Assert.Single(field.Live<BoomSkill>());
        Assert.Equal(hit.Transform.Position, blast.Transform.Position);
        Assert.Equal(1, field.Played("boom"));
        Assert.Equal(20f, field.Lost(beside));
        // Exactly the 10 that killed it: the blast is centred on the dead enemy but takes nothing
        // more from it.
        Assert.Equal(10f, field.Lost(hit));
        field.Host.Step(0.85f);
        Assert.Empty(field.Live<BoomSkill>());
        field.NoWarnings();
    }

    [Fact]
    public void An_explosion_with_nobody_left_within_50_units_does_nothing_and_stays_silent()
    {
        Enemy hit = field.Enemy(30f, 0f, "Hit", health: 5f);
        // It is 30 units from the hero but 60 from Hit, so it would be found if the search were
        // centred on the hero.
        field.Enemy(-30f, 0f, "Far");
        hit.TakeDamage(5f);

        field.Cast("boom", hit);

        Assert.Empty(field.Live<BoomSkill>());
        Assert.Equal(0, field.Played("boom"));
        Assert.Empty(field.Info("Executing Sword Skill"));
    }

    [Fact]
    public void A_sword_strike_touching_an_enemy_layer_object_without_an_enemy_skips_it_without_an_error()
    {
        Enemy hit = field.Enemy(3f, 0f);
        var rock = new SceneObject("Rock") { LayerName = "enemy" };
        rock.Transform.Position = new Vector3(3.3f, 0f, 0f);
        rock.AddComponent<Engine.Physics.CircleCollider2D>();
        field.Host.World.Spawn(rock);

        field.Cast("sword", hit);
        field.Host.Step(0.1f);

        Assert.Equal(15f, field.Lost(hit));
        // Proves that the trigger handler really ran, so the absence of errors means something.
        Assert.Contains("ParticleDamageHandler OnTriggerEnter2D", field.Info("ParticleDamageHandler"));
        field.NoWarnings();
    }

    [Fact]
    public void An_arrow_fan_of_four_aimed_east_flies_at_0_45_minus_45_and_90_degrees_and_pierces()
    {
        Enemy hit = field.Enemy(6f, 0f, "Hit");
        Enemy behind = field.Enemy(9f, 0f, "Behind");
        // Adds to the one arrow of a plain cast, giving four.
        field.Executor<ArrowStraight>("arrow").AddCount(3);

        field.Cast("arrow", hit);

        List<ArrowStraight> arrows = field.Live<ArrowStraight>();
        Assert.Equal([0f, 45f, -45f, 90f], arrows.Select(a => MathF.Round(Signed(a.Transform.Angle))).ToArray());
        Assert.All(arrows, a => Assert.Equal(Vector3.Zero, a.Transform.Position));
        Assert.Equal(1, field.Played("arrow"));
        Assert.Equal(["Executing Sword Skill: 直线箭矢"], field.Info("Executing Sword Skill"));

        field.Host.Step(0.4f);
        Assert.Equal(12f, field.Lost(hit));
        Assert.Equal(12f, field.Lost(behind));
        // About 12 units in 0.4 s, or 30 units a second; the fourth arrow covers the same distance
        // straight up.
        Assert.InRange(arrows[0].Transform.Position.X, 11.5f, 12.5f);
        Assert.InRange(arrows[3].Transform.Position.Y, 11.5f, 12.5f);
        field.Host.Step(0.15f);
        Assert.Empty(field.Live<ArrowStraight>());
    }

    /// <summary>
    /// Odd indexes turn one way and even ones the other, a further 45 degrees every second index.
    /// Index 5 from -170 gives -170 + 3 * 45 = -35, and index 6 gives -170 - 135 = -305: the result
    /// is not wrapped into one turn.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 10f)]
    [InlineData(10f, 1, 55f)]
    [InlineData(10f, 2, -35f)]
    [InlineData(-170f, 5, -35f)]
    [InlineData(-170f, 6, -305f)]
    public void Fan_angles_alternate_sides_in_45_degree_steps(float aim, int index, float expected) =>
        Assert.Equal(expected, ArrowStraight.FanAngle(aim, index));

    /// <summary>
    /// Wraps an angle into the range from -180 up to but not including 180, so 315 becomes -45. The
    /// inner + 360 is needed because % keeps the sign of a negative operand in C#.
    /// </summary>
    private static float Signed(float degrees) => ((((degrees + 180f) % 360f) + 360f) % 360f) - 180f;
}

/*
 * Checks the hero's experience, level growth, statistic changes and skill table. The tests call
 * the hero's methods directly and read the results at once, without stepping frames, so nothing
 * here depends on time. Experience is a running total that is compared with a threshold for the
 * current level, and a level-up does not subtract from it. The statistics differ in their limits:
 * move speed has a floor of one, while others take whatever they are given.
 */
using Quellmarch.Engine.Hosting;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Hero;

public sealed class PlayerProgressTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The threshold is 100 times the level plus the whole part of level to the power 1.5. Level 3
    /// gives 300 + 5 (5.196 cut), and level 10 gives 1000 + 31 (31.62 cut).
    /// </summary>
    [Theory]
    [InlineData(1, 101)]
    [InlineData(2, 202)]
    [InlineData(3, 305)]
    [InlineData(4, 408)]
    [InlineData(5, 511)]
    [InlineData(9, 927)]
    [InlineData(10, 1031)]
    public void The_experience_table_adds_the_whole_part_of_the_level_to_the_power_one_and_a_half(int level, int required)
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.level = level);
        Assert.Equal(required, hero.GetRequiredExperience());
    }

    [Fact]
    public void A_large_award_raises_one_level_and_the_running_total_is_kept()
    {
        Player hero = TestScene.Hero(host.World);
        var levels = new List<int>();
        int healthEvents = 0;
        hero.OnLevelUp += levels.Add;
        hero.OnHealthChanged += _ => healthEvents++;
        // Health is lowered to 60 so that the refill on level-up can be seen. The hit raises the
        // event itself, so the counter is cleared afterwards.
        hero.TakeDamage(40f);
        healthEvents = 0;

        // The award is far above the 202 needed at level 2, yet one call gives one level.
        hero.AddExperience(10000);

        Assert.Equal(2, hero.Level);
        Assert.Equal(10000, hero.Experience);
        Assert.Equal([2], levels);
        Assert.Equal(120f, hero.MaxHealth, 4);
        Assert.Equal(hero.MaxHealth, hero.Health);
        // A level-up refills health without raising OnHealthChanged, so listeners must not count
        // on that event here.
        Assert.Equal(0, healthEvents);

        // The total is already past the next threshold, so a single point is enough for the next
        // level.
        hero.AddExperience(1);
        Assert.Equal(3, hero.Level);
    }

    [Fact]
    public void Experience_below_the_threshold_changes_no_level()
    {
        Player hero = TestScene.Hero(host.World);
        // The two awards add up to 100, one short of the 101 needed at level 1.
        hero.AddExperience(60);
        hero.AddExperience(40);
        Assert.Equal(1, hero.Level);
        hero.AddExperience(1);
        Assert.Equal(2, hero.Level);
    }

    /// <summary>
    /// The fraction is lost at each level and not carried over: attack goes 11, 12, 13 from both 10
    /// and 10.5. A value whose gain is below one never moves, as with attack 3 and defence 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, new[] { 11f, 12f, 13f }, new[] { 0, 0, 0 })]
    [InlineData(10.5f, 30, new[] { 11f, 12f, 13f }, new[] { 31, 32, 33 })]
    [InlineData(3f, 10, new[] { 3f, 3f, 3f }, new[] { 10, 10, 10 })]
    public void Level_ups_grow_attack_and_defence_with_the_fraction_cut_off(float attack, int defense, float[] attacks, int[] defenses)
    {
        Player hero = TestScene.Hero(host.World, configure: p =>
        {
            p.baseAttack = attack;
            p.defense = defense;
        });

        for (int i = 0; i < attacks.Length; i++)
        {
            // The threshold is compared with the running total, so the award is the difference:
            // 101, then 202 - 101 = 101, then 305 - 202 = 103. Each pass gives one level.
            hero.AddExperience(hero.GetRequiredExperience() - hero.Experience);
            Assert.Equal(attacks[i], hero.BaseAttack);
            Assert.Equal(defenses[i], hero.defense);
        }
    }

    /// <summary>
    /// The sum is held at one: 5 - 10 and 1.5 - 0.7 both end at 1.
    /// </summary>
    [Theory]
    [InlineData(5f, -10f, 1f)]
    [InlineData(5f, 2.5f, 7.5f)]
    [InlineData(1.5f, -0.7f, 1f)]
    public void Move_speed_changes_never_go_below_one(float speed, float amount, float expected)
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.moveSpeed = speed);
        hero.ModifyMoveSpeed(amount);
        Assert.Equal(expected, hero.moveSpeed, 5);
    }

    /// <summary>
    /// A multiplier of 2 gives 5 × 2 = 10 although the speed was 8. A result below one, such as 5 ×
    /// 0.1 = 0.5, is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(2f, 10f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2.5f)]
    public void The_speed_multiplier_scales_the_fixed_base_of_five_not_the_current_speed(float multiplier, float expected)
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.moveSpeed = 8f);
        hero.SetSpeedMultiplier(multiplier);
        Assert.Equal(expected, hero.moveSpeed, 5);
    }

    [Fact]
    public void A_slowing_pair_sent_by_name_need_not_restore_the_speed()
    {
        Player hero = TestScene.Hero(host.World, configure: p => p.moveSpeed = 3f);
        // 3 - 4 stops at 1, and adding 4 back gives 5, not 3. The method is found by its name as a
        // string, so renaming it would break such callers without a compile error.
        Engine.Core.Messaging.SendMessage(hero.SceneObject, "ModifyMoveSpeed", -4f);
        Assert.Equal(1f, hero.moveSpeed);
        Engine.Core.Messaging.SendMessage(hero.SceneObject, "ModifyMoveSpeed", 4f);
        Assert.Equal(5f, hero.moveSpeed);
    }

    /// <summary>
    /// No limits apply here: attack 10 - 15 goes to -5, and a probability may pass 1.
    /// </summary>
    [Fact]
    public void The_unbounded_statistics_add_what_they_are_given()
    {
        Player hero = TestScene.Hero(host.World);
        hero.ModifyBaseAttack(-15f);
        hero.ModifyBaseAttackSpeed(0.5f);
        hero.ModifyBaseCriticalHitRate(-0.1f);
        hero.ModifySkillTriggerProbability(2f);

        Assert.Equal(-5f, hero.BaseAttack);
        Assert.Equal(1.5f, hero.attackSpeed);
        Assert.Equal(-0.05f, hero.CriticalHitRate, 5);
        Assert.Equal(2.1f, hero.skillTriggerProbability, 5);
    }

    [Fact]
    public void The_skill_table_keeps_the_first_asset_learned_under_an_id()
    {
        Player hero = TestScene.Hero(host.World);
        SkillData sword = TestScene.Skill("sword", 0.3f);
        SkillData otherSword = TestScene.Skill("sword", 0.9f);
        SkillData boom = TestScene.Skill("boom", 0.3f);

        hero.LearnSkill(sword);
        hero.LearnSkill(boom);
        // Learning under a known id leaves the first asset in place, whereas AddOrUpdateSkill
        // below replaces it.
        hero.LearnSkill(otherSword);

        Assert.Same(sword, hero.GetSkill("sword"));
        Assert.Equal(["sword", "boom"], hero.GetAllSkillNames());
        Assert.Null(hero.GetSkill("tornado"));

        hero.AddOrUpdateSkill("sword", otherSword);
        Assert.Same(otherSword, hero.Skills["sword"]);
        Assert.True(hero.RemoveSkill("boom"));
        Assert.False(hero.RemoveSkill("boom"));
        Assert.False(hero.HasSkill("boom"));
        Assert.True(hero.HasSkill("sword"));
    }

    [Fact]
    public void The_names_list_is_a_copy_and_the_table_is_the_live_one()
    {
        Player hero = TestScene.Hero(host.World);
        hero.LearnSkill(TestScene.Skill("sword", 0.3f));
        List<string> names = hero.GetAllSkillNames();
        names.Clear();
        Assert.True(hero.HasSkill("sword"));

        // Skills hands out the hero's own table, so a caller's change to it takes effect on the
        // hero.
        hero.Skills.Remove("sword");
        Assert.False(hero.HasSkill("sword"));
    }
}

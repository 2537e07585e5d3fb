/*
 * Tests that picking a reward card changes the right skill, by invoking the card asset's onGacha
 * event directly without the draw window. An upgrade card writes to the executor on the skill's
 * template, which later casts read, so its effect outlasts the pick until a new game resets it.
 * The tests compare those template values, or the hero's skills, before and after, and also check
 * the shipped cards and skills for missing texts and executors.
 */
using System.Reflection;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Rewards;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Tests.Skills;

public sealed class ExtensionCardTests : IDisposable
{
    private readonly SkillField field = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// The columns are the card file, the skill id, the executor's field and its value after one
    /// pick. The values include the starting ones, so a count that starts at 1 and grows by 2 is
    /// listed as 3, and the lightning decay goes from 0.7 to 0.9.
    /// </summary>
    public static TheoryData<string, string, string, float> Upgrades => new()
    {
        { "sword_count", "sword", "count", 3f },
        { "sword_damage", "sword", "extendsMultiplier", 0.5f },
        { "boom_count", "boom", "count", 3f },
        { "boom_damage", "boom", "extendsMultiplier", 1f },
        { "arrow_count", "arrow", "instanceCount", 3f },
        { "arrow_damage", "arrow", "extendsMultiplier", 0.5f },
        { "lightning_bounce", "lightning", "bounceCount", 5f },
        { "lightning_decay", "lightning", "damageDecay", 0.9f },
        { "lightning_damage", "lightning", "extendsMultiplier", 0.5f },
        { "tornado_count", "tornado", "count", 2f },
        { "tornado_damage", "tornado", "extendsMultiplier", 0.5f },
        { "healing_duration", "healing", "duration", 8f },
        { "healing_multiplier", "healing", "healingMultiplier", 2f },
    };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void Each_upgrade_card_raises_its_skill_s_counter_on_the_template_that_later_casts_read(string card, string skill, string counterName, float after)
    {
        GachaAssets asset = Resources.Load<GachaAssets>("NewGachaAssets/Normal/" + card)!;
        // Guards the table itself: a card filed under another skill would otherwise be checked
        // against the wrong executor.
        Assert.Equal(skill, asset.skillData!.SkillID);
        Component executor = (Component)field.Skill(skill).skillPrefab!.GetComponent<ISkillExecutor>()!;

        asset.onGacha.Invoke();

        // GetField finds public fields by name, so renaming a counter breaks this at run time and
        // not at compile time.
        FieldInfo counter = executor.GetType().GetField(counterName)!;
        // Some counters are int and some float, so both are converted to float before comparing.
        Assert.Equal(after, Convert.ToSingle(counter.GetValue(executor), System.Globalization.CultureInfo.InvariantCulture), 4);
        field.NoWarnings();
    }

    [Fact]
    public void Picking_the_chain_slash_card_makes_the_next_sword_cast_strike_three_enemies()
    {
        // Four enemies are present but three copies are expected, so the count from the card is
        // the limit and not the number of enemies.
        Enemy hit = field.Enemy(10f, 0f);
        field.Enemy(0f, 2f);
        field.Enemy(0f, 4f);
        field.Enemy(0f, 6f);

        Resources.Load<GachaAssets>("NewGachaAssets/Normal/sword_count")!.onGacha.Invoke();
        field.Cast("sword", hit);

        Assert.Equal(3, field.Live<SwordSkill>().Count);
    }

    [Theory]
    [InlineData("sword_arrow", "arrow")]
    [InlineData("lightning_boom", "boom")]
    [InlineData("tornado_healing", "healing")]
    public void The_learning_cards_teach_their_second_skill(string card, string learned)
    {
        Resources.Load<GachaAssets>("NewGachaAssets/Normal/" + card)!.onGacha.Invoke();

        Assert.True(field.Hero.HasSkill(learned));
    }

    [Fact]
    public void Every_shipped_card_has_both_languages_texts_and_every_skill_an_executor_on_its_template()
    {
        Dictionary<string, string> zh = Rewards.RewardResources.Table("zh_CN");
        Dictionary<string, string> en = Rewards.RewardResources.Table("en_US");
        foreach (GachaAssets card in Resources.LoadAll<GachaAssets>("NewGachaAssets/Normal"))
        {
            foreach (string key in new[] { "gacha.name." + card.gachaName, "gacha.desc." + card.gachaName })
            {
                // The key is passed as the message, so a failure names the missing text.
                Assert.True(zh.ContainsKey(key) && en.ContainsKey(key), key);
                // An English text still containing Chinese characters counts as untranslated.
                Assert.DoesNotMatch("[\u4e00-\u9fff]", en[key]);
            }
        }

        foreach (SkillData skill in Resources.LoadAll<SkillData>("SkillsAssets"))
        {
            // The null-conditional access lets a skill without a template fail this assertion
            // instead of throwing.
            Assert.NotNull(skill.skillPrefab?.GetComponent<ISkillExecutor>());
        }

        field.NoWarnings();
    }

    [Fact]
    public void A_new_game_starts_without_the_last_run_s_upgrades()
    {
        // The scene is loaded before the picks so that they happen within a running game. The
        // second load stands for the new game and has to undo them.
        Assert.True(field.Host.LoadScene("SampleScene"));
        foreach (GachaAssets card in Resources.LoadAll<GachaAssets>("NewGachaAssets/Normal"))
        {
            card.onGacha.Invoke();
        }

        Assert.True(field.Host.LoadScene("SampleScene"));

        // The tuples must match the field types exactly: these counts are float, while the arrow's
        // instanceCount and the lightning's bounceCount are int. A change to a starting value has
        // to be repeated here and in the upgrade table.
        Assert.Equal((1f, 0f), (field.Executor<SwordSkill>("sword").count, field.Executor<SwordSkill>("sword").extendsMultiplier));
        Assert.Equal((1f, 0f), (field.Executor<BoomSkill>("boom").count, field.Executor<BoomSkill>("boom").extendsMultiplier));
        Assert.Equal((1, 0f), (field.Executor<ArrowStraight>("arrow").instanceCount, field.Executor<ArrowStraight>("arrow").extendsMultiplier));
        Assert.Equal((1f, 0f), (field.Executor<TornadoSkill>("tornado").count, field.Executor<TornadoSkill>("tornado").extendsMultiplier));
        Assert.Equal((5f, 1f), (field.Executor<HealingZoneSkill>("healing").duration, field.Executor<HealingZoneSkill>("healing").healingMultiplier));
        ChainLightningSkill chain = field.Executor<ChainLightningSkill>("lightning");
        Assert.Equal((3, 0.7f, 0f), (chain.bounceCount, chain.damageDecay, chain.extendsMultiplier));
    }
}

/*
 * Checks the attribute boosts behind reward cards: how much a boost changes the hero, what data
 * the registry holds, and how it turns that data into cards. Each test builds its own DrawField
 * first and only then reads AttributeEffectManager.Instance, applying effects either directly
 * through ApplyEffect or through a card's onGacha callback. The expected numbers rest on a fresh
 * hero with attack 10, attack speed 1 and maximum health 100.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.Rewards;

public sealed class AttributeEffectTests
{
    /// <summary>
    /// Columns are the boost, how often it is applied, the stat to read, and its value before and
    /// after. Critical rate goes from 0.05 by two steps of 0.1 to 0.25. Skill has no registered
    /// effect, so its row sums three stats (10 + 1 + 100) and expects 111 to stay put.
    /// </summary>
    public static TheoryData<ItemEffectType, int, Func<Player, float>, float, float> Boosts => new()
    {
        { ItemEffectType.Attack, 1, p => p.baseAttack, 10f, 12f },
        { ItemEffectType.AttackSpeed, 2, p => p.attackSpeed, 1f, 2f },
        { ItemEffectType.SkillTrigger, 1, p => p.skillTriggerProbability, 0.1f, 0.15f },
        { ItemEffectType.CriticalRate, 2, p => p.criticalHitRate, 0.05f, 0.25f },
        { ItemEffectType.Skill, 1, p => p.baseAttack + p.attackSpeed + p.maxHealth, 111f, 111f },
    };

    [Theory]
    [MemberData(nameof(Boosts))]
    public void Each_boost_adds_its_amount_every_time_it_is_applied(ItemEffectType type, int times, Func<Player, float> read, float before, float after)
    {
        using var field = new DrawField();
        Player hero = field.Hero!;
        Assert.Equal(before, read(hero), 5);

        for (int i = 0; i < times; i++)
        {
            // Rows with two applications would fail if a boost set the stat instead of adding to
            // it.
            AttributeEffectManager.Instance!.ApplyEffect(type, hero);
        }

        Assert.Equal(after, read(hero), 5);
    }

    [Fact]
    public void The_health_boost_raises_both_the_maximum_and_the_current_health()
    {
        using var field = new DrawField();
        Player hero = field.Hero!;

        AttributeEffectManager.Instance!.ApplyEffect(ItemEffectType.Health, hero);
        Assert.Equal((110f, 110f), (hero.MaxHealth, hero.Health));

        // Damage separates the two values: 110 - 60 leaves 50, and the second boost gives 60 of
        // 120, so it adds ten and does not heal to full.
        hero.TakeDamage(60f);
        AttributeEffectManager.Instance!.ApplyEffect(ItemEffectType.Health, hero);
        Assert.Equal((120f, 60f), (hero.MaxHealth, hero.Health));
    }

    [Fact]
    public void The_registry_holds_five_boosts_and_turns_them_into_cards_for_one_hero()
    {
        using var field = new DrawField();
        AttributeEffectManager registry = AttributeEffectManager.Instance!;

        Assert.Null(registry.GetEffectData(ItemEffectType.Skill));
        AttributeEffectData speed = registry.GetEffectData(ItemEffectType.AttackSpeed)!;
        Assert.Equal(("攻击速度增加", "攻击速度增加", 0.25f), (speed.effectName, speed.description, speed.value));
        Assert.Same(field.Load<Engine.Content.Sprite>("SkillIcon/attackSpeed"), speed.icon);

        // The order of this list matters, because tests pick cards by index; the attack card is at
        // 1.
        List<GachaAssets> cards = registry.GenerateGachaAssets(field.Hero);
        Assert.Equal(["血量增加", "攻击增加", "攻击速度增加", "技能触发概率增加", "暴击率增加"], cards.Select(c => c.gachaName));
        Assert.All(cards, c =>
        {
            Assert.Equal(GachaEffectType.AttributeModification, c.effectType);
            Assert.NotNull(c.skillIcon);
            Assert.Null(c.skillData);
        });

        cards[1].onGacha.Invoke();
        Assert.Equal(12f, field.Hero!.baseAttack);
    }

    [Fact]
    public void A_card_built_without_a_hero_is_ignored_when_picked()
    {
        using var field = new DrawField();

        // A null hero still yields cards; invoking one must neither throw nor log an error.
        AttributeEffectManager.Instance!.GenerateGachaAssets(null)[0].onGacha.Invoke();

        Assert.Empty(field.Messages(LogLevel.Error));
    }

    [Fact]
    public void One_registry_serves_the_run_and_a_second_copy_destroys_itself()
    {
        using var field = new DrawField();
        AttributeEffectManager first = AttributeEffectManager.Instance!;

        SceneObject second = SceneObject.Create("Second");
        second.AddComponent<AttributeEffectManager>();
        // The second copy gets a frame in which to remove itself before its liveness is checked.
        field.Host.StepFrames(1);

        Assert.Same(first, AttributeEffectManager.Instance);
        Assert.False(EngineObject.IsAlive(second));
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }
}

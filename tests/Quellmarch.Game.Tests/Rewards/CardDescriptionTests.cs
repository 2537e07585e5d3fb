/*
 * Compares the text on a reward card with the effect of picking it, in both languages. For
 * attribute cards the truth is measured, by reading the hero's stats before and after the pick;
 * for skill cards it is taken from the SkillData. The text comes from the label that the result
 * window really shows, so the localisation tables and the formatting are covered too.
 */
using System.Globalization;
using Localization;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Tests.Rewards;

/// <summary>Every shipped card says, in both languages, the number its pick really applies.</summary>
public sealed class CardDescriptionTests
{
    public static TheoryData<LanguageType> Languages => [LanguageType.ChineseSimplified, LanguageType.English];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_attribute_card_quotes_the_change_its_pick_makes_to_the_hero(LanguageType language)
    {
        using var field = new DrawField();
        LanguageManager.Instance!.ChangeLanguage(language);
        List<GachaAssets> cards = AttributeEffectManager.Instance!.GenerateGachaAssets(field.Hero);
        Assert.Equal(5, cards.Count);

        foreach (GachaAssets card in cards)
        {
            string text = Describe(field, card);
            float[] before = Stats(field.Hero!);
            card.onGacha.Invoke();
            float[] after = Stats(field.Hero!);
            // Single demands that exactly one stat moved; a pick that changes none or two throws
            // here. The threshold keeps float noise from counting as a change. The hero keeps
            // earlier boosts through the loop, which is why the difference is taken per card.
            float change = after.Zip(before, (a, b) => a - b).Single(d => MathF.Abs(d) > 1e-6f);

            Assert.True(Quotes(text, change), $"\"{text}\" does not say the {change} that {card.gachaName} applies");
            // The registry's own description can equal the effect name, so this makes sure the
            // card shows a fuller text.
            Assert.NotEqual(card.gachaName, text);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_skill_card_quotes_its_skills_chance_and_damage(LanguageType language)
    {
        using var field = new DrawField();
        LanguageManager.Instance!.ChangeLanguage(language);
        List<GachaAssets> cards = field.Utils.GetAllSkillAssets();
        Assert.NotEmpty(cards);

        foreach (GachaAssets card in cards)
        {
            string text = Describe(field, card);
            // The chance is stored as a fraction, so 0.2 has to read as 20%.
            Assert.Contains(Number(card.skillData!.triggerProbability * 100f) + "%", text);
            Assert.Contains(Number(card.skillData.damageMultiplier), text);
        }
    }

    [Fact]
    public void A_changed_amount_changes_both_the_pick_and_the_text()
    {
        using var field = new DrawField();
        // The amount is changed before the cards are generated, and must reach both the label (+7)
        // and the hero (10 + 7 = 17).
        AttributeEffectManager.Instance!.GetEffectData(ItemEffectType.Attack)!.amount = 7f;
        GachaAssets attack = AttributeEffectManager.Instance.GenerateGachaAssets(field.Hero)[1];

        string text = Describe(field, attack);
        attack.onGacha.Invoke();

        Assert.Contains("+7", text);
        Assert.Equal(17f, field.Hero!.baseAttack);
    }

    /// <summary>
    /// Showing a one-card offer replaces the previous one, so Single finds just this card. Child 2
    /// of a card holds the description label.
    /// </summary>
    private static string Describe(DrawField field, GachaAssets card)
    {
        field.Window.ShowResults([card]);
        SceneObject shown = field.Window.Cards.Single();
        return shown.Transform.GetChild(2).SceneObject.GetComponent<Label>()!.text;
    }

    /// <summary>
    /// Current health is left out on purpose: the health boost raises it together with maxHealth,
    /// and two changes would break the Single above.
    /// </summary>
    private static float[] Stats(Player hero) =>
        [hero.maxHealth, hero.baseAttack, hero.attackSpeed, hero.skillTriggerProbability, hero.criticalHitRate];

    // A rate reads as a percentage, any other amount as it is added.
    private static bool Quotes(string text, float change) =>
        text.Contains("+" + Number(change), StringComparison.Ordinal) || text.Contains("+" + Number(change * 100f) + "%", StringComparison.Ordinal);

    /// <summary>
    /// Seven significant digits hide float error, so 0.15f - 0.1f prints as 0.05, and the invariant
    /// culture keeps the decimal point on any machine.
    /// </summary>
    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

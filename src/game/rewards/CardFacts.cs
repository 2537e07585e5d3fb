using System.Globalization;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// The numbers a card's description quotes, taken from the data its effect applies, so a text never
/// drifts from what a pick does. A description text places them after the card's own description
/// ("{0}"): see each builder for which number stands where.
/// </summary>
public static class CardFacts
{
    /// <summary>"{1}" the amount as the game adds it, "{2}" the same amount in percent (for chances and rates).</summary>
    public static List<string> Amount(float amount) => [Number(amount), Number(amount * 100f)];

    /// <summary>"{1}" the chance to fire on a hit in percent, "{2}" the damage multiplier.</summary>
    public static List<string> Skill(SkillData skill) => [Number(skill.triggerProbability * 100f), Number(skill.damageMultiplier)];

    /// <summary>The card's description followed by its facts, as the format arguments of its description text.</summary>
    /// <summary>A skill card built without its facts (a preview) takes them from its skill.</summary>
    public static object[] Arguments(GachaAssets card)
    {
        List<string> facts = card.descriptionFacts.Count == 0 && card.effectType == GachaEffectType.learnSkill && card.skillData is { } skill
            ? Skill(skill)
            : card.descriptionFacts;
        var args = new object[1 + facts.Count];
        args[0] = card.description;
        for (int i = 0; i < facts.Count; i++)
        {
            args[i + 1] = facts[i];
        }

        return args;
    }

    // At most seven significant digits, like every number the game writes into a text.
    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

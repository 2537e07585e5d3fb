using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// A development aid for the reward window: shows every extension card and one card per skill definition
/// at once, without pausing and without the random selection.
/// </summary>
public class TestBtn : Behaviour
{
    private const string ExtensionCards = "NewGachaAssets/Normal";

    [Serialized]
    private SceneObject? resultWindow;

    public void OnButtonClick()
    {
        List<GachaAssets> cards = GetAllExtendsSkillAssets();
        GenerateGachaAssets();
        cards.AddRange(GetAllSkillAssets());
        GachaResultWindow? window = resultWindow == null ? null : resultWindow!.GetComponent<GachaResultWindow>();
        window?.ShowResults(cards);
    }

    /// <summary>Every authored extension card, in load order, with its stored icon.</summary>
    public List<GachaAssets> GetAllExtendsSkillAssets() => [.. Resources.LoadAll<GachaAssets>(ExtensionCards)];

    /// <summary>One card per skill definition, the healing aura included; no icon and no action.</summary>
    public List<GachaAssets> GetAllSkillAssets()
    {
        SceneObject.Create("GachaSkillPrefab").AddComponent<GachaSkillPrefab>();
        var cards = new List<GachaAssets>();
        foreach (SkillData skill in Resources.LoadAll<SkillData>("SkillsAssets"))
        {
            cards.Add(new GachaAssets
            {
                gachaName = skill.skillName,
                description = skill.description,
                skillData = skill,
                effectType = GachaEffectType.learnSkill,
            });
        }

        return cards;
    }

    /// <summary>A sample attribute card, built and not shown.</summary>
    public List<GachaAssets> GenerateGachaAssets()
    {
        SceneObject.Create("GachaAttrPrefab").AddComponent<GachaAttrPrefab>();
        return
        [
            new GachaAssets
            {
                gachaName = "Health Boost",
                description = "Increases the player's health by 20%",
                effectType = GachaEffectType.AttributeModification,
                attrType = GachaAttrType.Health,
            },
        ];
    }
}

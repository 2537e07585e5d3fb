/*
 * Creates a dropped item and decides what it grants. SpawnRandomItem copies the template, makes
 * sure the item components are present, then rolls one of three setups: attribute, extension or
 * skill. The skill and extension setups fall back to the attribute one when they find nothing
 * suitable, so it has to work without any catalogue. The setups only write the kind and skill into
 * the item's ItemEffect, which acts on them when the hero touches the item.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Services;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// Places the items enemies drop, copied from one template; created on first use and kept across scene loads.
/// </summary>
public class ItemSpawner : Behaviour
{
    private const string ItemTag = "Item";
    private const string ItemSortingLayer = "Items";
    private const int ItemSortingOrder = 5;
    private const float BossFloatHeight = 0.8f;
    /// <summary>
    /// Shares of one roll from 0 to 1: below 0.7 gives an attribute, from there to 0.9 an
    /// extension, and the remaining tenth a skill.
    /// </summary>
    private const float AttributeShare = 0.7f;
    private const float ExtensionShare = 0.2f;
    /// <summary>
    /// Covers ItemEffectType values 0 to 4. Skill is 5 and must stay outside, so a new attribute
    /// kind has to be numbered before it and counted here.
    /// </summary>
    private const int AttributeKinds = 5;
    private const string HealingAura = "治疗光环";

    [Serialized]
    private string itemPrefabPath = "Prefabs/Item";

    private static readonly SingleInstance<ItemSpawner> Single =
        SingleInstance.Component<ItemSpawner>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    // The catalogues a drop draws from, read once: listing a folder of assets reads the disk.
    private SkillData[]? skills;
    private GachaAssets[]? extensionCards;

    public static ItemSpawner? Instance => Single.Instance;

    protected override void Awake() => Single.Claim(this);

    protected override void OnDestroy() => Single.Release(this);

    /// <summary>A copy of the item template at <paramref name="position"/>, or null (logged) when there is no template.</summary>
    public SceneObject? SpawnRandomItem(Vector3 position, bool isBoss)
    {
        Template? template = Resources.Load<Template>(itemPrefabPath);
        if (template is null)
        {
            Log.Warning($"Item template not found: {itemPrefabPath}; the drop is skipped");
            return null;
        }

        // Items come and go all fight long: copies come from the world's pools.
        SceneObject? item = InstantiatePooled(template, position, Quaternion.Identity);
        if (item is null)
        {
            return null;
        }

        item.Tag = ItemTag;
        if (item.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.sortingOrder = ItemSortingOrder;
            sprite.sortingLayerName = ItemSortingLayer;
        }

        // Components the template already carries are reused and missing ones added. This must
        // precede the setups below, which look up ItemEffect on the item.
        ItemFloatingEffect floating = item.GetComponent<ItemFloatingEffect>() ?? item.AddComponent<ItemFloatingEffect>();
        _ = item.GetComponent<ItemEffect>() ?? item.AddComponent<ItemEffect>();
        _ = item.GetComponent<ItemGlowEffect>() ?? item.AddComponent<ItemGlowEffect>();
        // A boss drop skips the roll and goes straight to the skill setup, though that can still
        // end in an attribute.
        if (isBoss)
        {
            floating.FloatHeight = BossFloatHeight;
            SetupSkillDrop(item);
            return item;
        }

        float r = GameRandom.Range(0f, 1f);
        if (r < AttributeShare)
        {
            SetupAttributeDrop(item);
        }
        else if (r < AttributeShare + ExtensionShare)
        {
            SetupSkillExtensionDrop(item);
        }
        else
        {
            SetupSkillDrop(item);
        }

        return item;
    }

    /// <summary>
    /// Only a non-empty result counts as known; after an empty one the folder is listed again on
    /// the next call.
    /// </summary>
    private SkillData[] Skills() => skills is { Length: > 0 } known ? known : skills = Resources.LoadAll<SkillData>("SkillsAssets");

    private GachaAssets[] ExtensionCards() =>
        extensionCards is { Length: > 0 } known ? known : extensionCards = Resources.LoadAll<GachaAssets>("NewGachaAssets/Normal");

    private static void SetupAttributeDrop(SceneObject item)
    {
        if (item.GetComponent<ItemEffect>() is not { } effect)
        {
            Log.Error("ItemEffect component not found on item!");
            return;
        }

        // The upper bound is exclusive, so the draw yields 0 to 4.
        effect.effectType = (ItemEffectType)GameRandom.Range(0, AttributeKinds);
    }

    /// <summary>Any skill at all, known or not, except the healing aura, which turns into an attribute.</summary>
    private void SetupSkillDrop(SceneObject item)
    {
        if (item.GetComponent<ItemEffect>() is not { } effect)
        {
            Log.Error("ItemEffect component not found on item!");
            return;
        }

        // Set before the draw; the fallbacks below overwrite it with an attribute kind.
        effect.effectType = ItemEffectType.Skill;
        SkillData[] skills = Skills();
        if (skills.Length == 0)
        {
            Log.Warning("No skills found in Resources/SkillsAssets!");
            SetupAttributeDrop(item);
            return;
        }

        SkillData drawn = skills[GameRandom.Range(0, skills.Length)];
        if (drawn.skillName == HealingAura)
        {
            SetupAttributeDrop(item);
            return;
        }

        effect.skillData = drawn;
    }

    /// <summary>A skill the hero already has, through one of its extension cards; the card's own action is not applied.</summary>
    private void SetupSkillExtensionDrop(SceneObject item)
    {
        Player? hero = World.Current?.FindObjectOfType<Player>();
        if (hero is null || hero.Skills.Count == 0)
        {
            SetupAttributeDrop(item);
            return;
        }

        // The skill is drawn first and a card of it second, so a skill with many extension cards
        // is no likelier than one with few.
        string skillId = KeyAt(hero.Skills, GameRandom.Range(0, hero.Skills.Count));
        GachaAssets[] all = ExtensionCards();
        // The matches are counted first and the chosen one is then found in a second pass, which
        // avoids building a list for each drop.
        int matching = 0;
        foreach (GachaAssets card in all)
        {
            if (Extends(card, skillId))
            {
                matching++;
            }
        }

        if (matching == 0)
        {
            SetupAttributeDrop(item);
            return;
        }

        GachaAssets? picked = NthExtending(all, skillId, GameRandom.Range(0, matching));
        // Both passes apply the same test to the same array, so an index below the count finds a
        // card; the check also satisfies the nullable return type.
        if (picked is null)
        {
            SetupAttributeDrop(item);
            return;
        }

        ItemEffect effect = item.GetComponent<ItemEffect>()!;
        effect.effectType = ItemEffectType.Skill;
        // Not null here, because Extends accepts only cards that name a skill.
        effect.skillData = picked.skillData;
    }

    private static bool Extends(GachaAssets card, string skillId) => card.skillData is not null && card.skillData.SkillID == skillId;

    private static GachaAssets? NthExtending(GachaAssets[] cards, string skillId, int n)
    {
        foreach (GachaAssets card in cards)
        {
            // The countdown moves only on matching cards, since && skips it for the others. With n
            // = 1, the first match sees 1 and lowers it to 0, and the second match is returned.
            if (Extends(card, skillId) && n-- == 0)
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the keys because a dictionary has no access by position; index must be from 0 to Count
    /// - 1, which the caller ensures by drawing below the count of a non-empty table.
    /// </summary>
    private static string KeyAt(Dictionary<string, SkillData> table, int index)
    {
        foreach (string key in table.Keys)
        {
            if (index-- == 0)
            {
                return key;
            }
        }

        return "";
    }
}

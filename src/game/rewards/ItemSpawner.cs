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
    private const float AttributeShare = 0.7f;
    private const float ExtensionShare = 0.2f;
    private const int AttributeKinds = 5;
    private const string HealingAura = "治疗光环";

    [Serialized]
    private string itemPrefabPath = "Prefabs/Item";

    private static readonly SingleInstance<ItemSpawner> Single =
        SingleInstance.Component<ItemSpawner>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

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

        SceneObject? item = Instantiate(template, position, Quaternion.Identity);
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

        ItemFloatingEffect floating = item.GetComponent<ItemFloatingEffect>() ?? item.AddComponent<ItemFloatingEffect>();
        _ = item.GetComponent<ItemEffect>() ?? item.AddComponent<ItemEffect>();
        _ = item.GetComponent<ItemGlowEffect>() ?? item.AddComponent<ItemGlowEffect>();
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

    private static void SetupAttributeDrop(SceneObject item)
    {
        if (item.GetComponent<ItemEffect>() is not { } effect)
        {
            Log.Error("ItemEffect component not found on item!");
            return;
        }

        effect.effectType = (ItemEffectType)GameRandom.Range(0, AttributeKinds);
    }

    /// <summary>Any skill at all, known or not, except the healing aura, which turns into an attribute.</summary>
    private static void SetupSkillDrop(SceneObject item)
    {
        if (item.GetComponent<ItemEffect>() is not { } effect)
        {
            Log.Error("ItemEffect component not found on item!");
            return;
        }

        effect.effectType = ItemEffectType.Skill;
        SkillData[] skills = Resources.LoadAll<SkillData>("SkillsAssets");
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
    private static void SetupSkillExtensionDrop(SceneObject item)
    {
        Player? hero = World.Current?.FindObjectOfType<Player>();
        if (hero is null || hero.Skills.Count == 0)
        {
            SetupAttributeDrop(item);
            return;
        }

        string skillId = hero.Skills.Keys.ElementAt(GameRandom.Range(0, hero.Skills.Count));
        var cards = new List<GachaAssets>();
        foreach (GachaAssets card in Resources.LoadAll<GachaAssets>("NewGachaAssets/Normal"))
        {
            if (card.skillData is not null && card.skillData.SkillID == skillId)
            {
                cards.Add(card);
            }
        }

        if (cards.Count == 0)
        {
            SetupAttributeDrop(item);
            return;
        }

        GachaAssets picked = cards[GameRandom.Range(0, cards.Count)];
        ItemEffect effect = item.GetComponent<ItemEffect>()!;
        effect.effectType = ItemEffectType.Skill;
        effect.skillData = picked.skillData;
    }
}

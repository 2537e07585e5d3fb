using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Services;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Rewards;

/// <summary>
/// The five attribute boosts a hero can receive, shared by the between-wave cards and the item pick-ups.
/// Created on first use and kept for the whole run; a second copy destroys itself.
/// </summary>
public class AttributeEffectManager : Behaviour
{
    private static readonly SingleInstance<AttributeEffectManager> Single =
        SingleInstance.Component<AttributeEffectManager>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    private Dictionary<ItemEffectType, AttributeEffectData> _effectsData = [];

    public static AttributeEffectManager? Instance => Single.Instance;

    /// <summary>The boost filed under <paramref name="effectType"/>, or null for a key without one.</summary>
    public AttributeEffectData? GetEffectData(ItemEffectType effectType) => _effectsData.GetValueOrDefault(effectType);

    public void ApplyEffect(ItemEffectType effectType, Player player)
    {
        if (_effectsData.TryGetValue(effectType, out AttributeEffectData? data))
        {
            data.onApply?.Invoke(player);
        }
    }

    /// <summary>One card per boost, in registry order, each applying its boost to <paramref name="player"/>.</summary>
    public List<GachaAssets> GenerateGachaAssets(Player? player)
    {
        var cards = new List<GachaAssets>(_effectsData.Count);
        foreach (AttributeEffectData data in _effectsData.Values)
        {
            var card = new GachaAssets
            {
                gachaName = data.effectName ?? "",
                description = data.description ?? "",
                skillIcon = data.icon,
                effectType = GachaEffectType.AttributeModification,
                descriptionFacts = CardFacts.Amount(data.amount),
            };
            card.onGacha.AddListener(() =>
            {
                // A card built without a hero has nobody to boost; the pick is ignored.
                if (player is not null)
                {
                    data.onApply?.Invoke(player);
                }
            });
            cards.Add(card);
        }

        return cards;
    }

    protected override void Awake()
    {
        if (Single.Claim(this))
        {
            InitializeEffects();
        }
    }

    protected override void OnDestroy() => Single.Release(this);

    private void InitializeEffects()
    {
        _effectsData = [];
        Sprite? health = Resources.Load<Sprite>("SkillIcon/health");
        Sprite? damage = Resources.Load<Sprite>("SkillIcon/damage");
        Sprite? attackSpeed = Resources.Load<Sprite>("SkillIcon/attackSpeed");
        Sprite? magic = Resources.Load<Sprite>("SkillIcon/magic");
        Sprite? critical = Resources.Load<Sprite>("SkillIcon/critical");

        Add(ItemEffectType.Health, "血量增加", health, 10f, 10f, (p, amount) => p.ModifyMaxHealth(amount));
        Add(ItemEffectType.Attack, "攻击增加", damage, 2f, 2f, (p, amount) => p.ModifyBaseAttack(amount));

        // The nominal 0.25 is what the record says; a pick has always given 0.5.
        Add(ItemEffectType.AttackSpeed, "攻击速度增加", attackSpeed, 0.25f, 0.5f, (p, amount) => p.ModifyBaseAttackSpeed(amount));
        Add(ItemEffectType.SkillTrigger, "技能触发概率增加", magic, 0.05f, 0.05f, (p, amount) => p.ModifySkillTriggerProbability(amount));
        Add(ItemEffectType.CriticalRate, "暴击率增加", critical, 0.1f, 0.1f, (p, amount) => p.ModifyBaseCriticalHitRate(amount));
    }

    private void Add(ItemEffectType key, string name, Sprite? icon, float value, float amount, Action<Player, float> effect)
    {
        var data = new AttributeEffectData
        {
            effectName = name,
            description = name,
            icon = icon,
            value = value,
            amount = amount,
            onApply = new ActionList<Player>(),
        };
        data.onApply.AddListener(p => effect(p, data.amount));
        _effectsData[key] = data;
    }
}

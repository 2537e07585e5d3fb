/*
 * Gives an item its icon and, when the hero touches it, applies the boost or teaches the skill,
 * then removes the item. The kind decides both steps: Start picks the sprite by it, and
 * OnTriggerEnter2D picks the effect.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Rewards;

/// <summary>What an item grants when the hero touches it: an attribute boost, or a skill.</summary>
public class ItemEffect : Behaviour
{
    [Serialized]
    private ItemEffectType _effectType = ItemEffectType.Health;

    [Serialized]
    private SpriteRenderer? spriteRenderer;

    [Serialized]
    private SkillData? _skillData;

    /// <summary>
    /// Stays null for skill items. It supplies the icon and the log text only; the boost itself is
    /// applied by kind through the manager.
    /// </summary>
    private AttributeEffectData? effectData;

    public ItemEffectType effectType
    {
        get => _effectType;
        set => _effectType = value;
    }

    public SkillData? skillData
    {
        get => _skillData;
        set => _skillData = value;
    }

    /// <summary>
    /// The kind and skill must be set before this runs, because setting them later changes neither
    /// the sprite nor effectData.
    /// </summary>
    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (_effectType != ItemEffectType.Skill)
        {
            effectData = AttributeEffectManager.Instance?.GetEffectData(_effectType);
            if (effectData is not null && spriteRenderer is not null)
            {
                spriteRenderer.sprite = effectData.icon;
            }
        }
        else if (_skillData is not null && spriteRenderer is not null)
        {
            spriteRenderer.sprite = _skillData.skillIcon;
        }
    }

    /// <summary>Only the hero picks an item up; anything else passes over it.</summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Both the tag and the Player component are required, so a tagged collider without the
        // component leaves the item in place.
        if (!other.CompareTag("Player") || other.GetComponent<Player>() is not { } player)
        {
            return;
        }

        if (_effectType != ItemEffectType.Skill)
        {
            AttributeEffectManager.Instance?.ApplyEffect(_effectType, player);
            if (effectData is not null && Log.IsEnabled(LogLevel.Info))
            {
                Log.Info("获得物品: " + effectData.effectName + " - " + effectData.description);
            }
        }
        else if (_skillData is not null)
        {
            player.LearnSkill(_skillData);
            if (Log.IsEnabled(LogLevel.Info))
            {
                Log.Info("获得技能: " + _skillData.skillName + " - " + _skillData.description);
            }
        }

        // Reached for every kind, so the item is used up even when it had no skill to teach.
        AudioManager.Instance?.PlaySFX("eat");
        Destroy(SceneObject);
    }
}

using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Game.Skills;

namespace Quellmarch.Game.Hero;

// Surface agreed between the hero, UI, waves and rewards work; the hero's owner fills in the behaviour.
public class Player : Behaviour
{
    public delegate void HealthChangedHandler(float newHealth);

    public delegate void LevelUpHandler(int newLevel);

    public float maxHealth = 100f;
    public float moveSpeed = 5f;
    public float baseAttack = 10f;
    public int defense;
    public int level = 1;
    public int experience;
    public Template? arrowPrefab;
    public Transform? arrowSpawnPoint;
    public float attackRange = 5f;
    public LayerMask enemyLayer;
    public float attackSpeed = 1f;
    public float skillTriggerProbability = 0.1f;
    public float criticalHitRate = 0.05f;
    public float healthRegenerationAmount = 1f;
    public float healthRegenerationInterval = 5f;
    public float invincibilityDuration = 0.1f;

    [RuntimeState]
    public bool isDead;

    private readonly Dictionary<string, SkillData> skills = [];
    private float currentHealth;

    public event HealthChangedHandler? OnHealthChanged;

    public event LevelUpHandler? OnLevelUp;

    public float Health => currentHealth;

    public float MaxHealth => maxHealth;

    public float CriticalHitRate => criticalHitRate;

    public int Level => level;

    public int Experience => experience;

    public float BaseAttack => baseAttack;

    public Dictionary<string, SkillData> Skills => skills;

    public void TakeDamage(float damage) => currentHealth -= damage;

    public void ModifyCurrentHealth(float amount) => OnHealthChanged?.Invoke(currentHealth + amount);

    public void ModifyMaxHealth(float amount) => maxHealth += amount;

    public void ModifyBaseAttack(float amount) => baseAttack += amount;

    public void ModifyBaseAttackSpeed(float amount) => attackSpeed += amount;

    public void ModifyBaseCriticalHitRate(float amount) => criticalHitRate += amount;

    public void ModifySkillTriggerProbability(float amount) => skillTriggerProbability += amount;

    public void ModifyInvincibilityDuration(float amount) => invincibilityDuration += amount;

    public void ModifyMoveSpeed(float amount) => moveSpeed += amount;

    public void SetSpeedMultiplier(float multiplier) => moveSpeed = 5f * multiplier;

    public void AddExperience(int amount) => OnLevelUp?.Invoke(level + amount);

    public void LearnSkill(SkillData newSkill) => skills.TryAdd(newSkill.SkillID, newSkill);

    public SkillData? GetSkill(string skillName) => skills.GetValueOrDefault(skillName);

    public void AddOrUpdateSkill(string skillName, SkillData skillData) => skills[skillName] = skillData;

    public bool RemoveSkill(string skillName) => skills.Remove(skillName);

    public bool HasSkill(string skillName) => skills.ContainsKey(skillName);

    public List<string> GetAllSkillNames() => [.. skills.Keys];
}

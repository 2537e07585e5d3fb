/*
 * Turns input, elapsed time and calls from other objects into the hero's movement, shots, health
 * and growth. Update runs movement, the attack timer and regeneration in that order until Die sets
 * isDead. A due attack picks the nearest living enemy, takes an arrow from a pool and gives it
 * target and damage; when the arrow reports a hit, TryTriggerSkills rolls for each learned skill.
 * TakeDamage, ModifyCurrentHealth and ModifyMaxHealth report through RaiseHealthChanged, which
 * reaches both the event's listeners and the health slider. The routines started by a hit later
 * clear the blink and invincibility flags.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Input;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Skills;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Hero;

/// <summary>
/// The hero: statistics and health, movement, the auto-attack, regeneration, the hit reaction, death,
/// levels and the table of learned skills. Each frame, while alive: movement, attack timer, regeneration.
/// </summary>
public class Player : Behaviour
{
    public delegate void HealthChangedHandler(float newHealth);

    public delegate void LevelUpHandler(int newLevel);

    private const float BaseMoveSpeed = 5f;
    /// <summary>
    /// Lower limit used by ModifyMoveSpeed and SetSpeedMultiplier, so a slowdown applied through
    /// them cannot stop or reverse the hero.
    /// </summary>
    private const float MinimumMoveSpeed = 1f;
    // Shorter inputs and directions count as none.
    private const float NearZero = 1e-5f;
    /// <summary>
    /// Five cycles of 0.1 s red and 0.1 s normal make a blink last about 1 s, far longer than the
    /// default invincibility of 0.1 s.
    /// </summary>
    private const int BlinkCount = 5;
    private const float BlinkHalfPeriod = 0.1f;
    private static readonly Color BlinkColor = new(1f, 0f, 0f, 1f);

    public float maxHealth = 100f;
    public float moveSpeed = 5f;
    public float baseAttack = 10f;
    public int defense;
    public int level = 1;
    public int experience;
    public Template? arrowPrefab;
    public Transform? arrowSpawnPoint;
    [NotNegative]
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
    private Vector2 movementInput;
    /// <summary>
    /// Starts at 1, so at the default attackSpeed of 1 the first update already attacks instead of
    /// waiting a full second.
    /// </summary>
    private float attackTimer = 1f;
    /// <summary>
    /// Filled by each overlap query and cleared once a target is picked, so attacks share one list.
    /// </summary>
    private readonly List<Collider2D> inRange = [];
    private ObjectPool? arrowPool;
    /// <summary>
    /// Holds one delegate for TryTriggerSkills, made at the first shot and subscribed to later
    /// arrows too, so a shot need not allocate another.
    /// </summary>
    private Action<Transform>? arrowHit;
    private float healthRegenerationTimer;
    private bool isBlinking;
    private bool isInvincible;
    private Animator? animator;
    private SpriteRenderer? spriteRenderer;
    private Joystick? joystick;

    public event HealthChangedHandler? OnHealthChanged;

    public event LevelUpHandler? OnLevelUp;

    public float Health => currentHealth;

    public float MaxHealth => maxHealth;

    public float CriticalHitRate => criticalHitRate;

    public int Level => level;

    public int Experience => experience;

    public float BaseAttack => baseAttack;

    /// <summary>
    /// Hands out the live table, not a copy: a change made through it changes what TryTriggerSkills
    /// rolls for.
    /// </summary>
    public Dictionary<string, SkillData> Skills => skills;

    internal Vector2 MovementInput => movementInput;

    internal float AttackTimer => attackTimer;

    internal float HealthRegenerationTimer => healthRegenerationTimer;

    internal bool IsBlinking => isBlinking;

    internal bool IsInvincible => isInvincible;

    protected override void Awake() => currentHealth = maxHealth;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (isDead)
        {
            return;
        }

        HandleMovement();
        HandleAutoAttack();
        HandleHealthRegeneration();
    }

    private void HandleMovement()
    {
        if (ReadInput(out Vector2 input))
        {
            float length = input.Length();
            // Dividing by the length makes a diagonal no faster than a straight move: (1, 1)
            // becomes about (0.71, 0.71). A half-tilted stick therefore also moves at full speed.
            movementInput = length > NearZero ? input / length : Vector2.Zero;
        }

        animator?.SetBool("IsMoving", movementInput.Length() > 0f);
        // Purely vertical or absent input leaves the flip alone, so the sprite keeps facing the
        // way it last moved sideways.
        if (movementInput.X != 0f && spriteRenderer is not null)
        {
            spriteRenderer.flipX = movementInput.X < 0f;
        }

        float step = moveSpeed * Time.DeltaTime;
        var local = new Vector3(movementInput.X * step, movementInput.Y * step, 0f);
        // The step is turned by the hero's rotation, so input follows the hero's own axes rather
        // than the world's.
        Transform.Position += Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>False when a phone has no joystick on screen: the last input then stays in force.</summary>
    private bool ReadInput(out Vector2 input)
    {
        if (GameInput.IsMobilePlatform)
        {
            Joystick? stick = OnScreenJoystick();
            if (stick is null)
            {
                input = default;
                return false;
            }

            input = new Vector2(stick.Horizontal, stick.Vertical);
            return true;
        }

        input = new Vector2(GameInput.GetAxisRaw("Horizontal"), GameInput.GetAxisRaw("Vertical"));
        return true;
    }

    /// <summary>
    /// The joystick in play, searched for again only once the one found has left play: a search through
    /// every live object each frame costs a crowded field dearly.
    /// </summary>
    private Joystick? OnScreenJoystick()
    {
        // A new search is due when none was found yet, when the stick is inactive or disabled, or
        // when it belongs to another world than the hero. While the search finds nothing, it
        // repeats on the next call.
        if (joystick is null || !joystick.IsActiveAndEnabled || joystick.World != World)
        {
            joystick = World?.FindObjectOfType<Joystick>();
        }

        return joystick;
    }

    private void HandleAutoAttack()
    {
        attackTimer += Time.DeltaTime;
        // The period is the inverse of the speed: attackSpeed 2 attacks every 0.5 s. The timer
        // restarts from zero even when TryAttack finds nobody, so an enemy entering reach just
        // afterwards waits a full period.
        if (attackTimer >= 1f / attackSpeed)
        {
            TryAttack();
            attackTimer = 0f;
        }
    }

    private void HandleHealthRegeneration()
    {
        // At full health the timer pauses without being reset. If it stood at 3 s of 5 when health
        // filled up, the next wound regenerates after 2 s.
        if (currentHealth >= maxHealth)
        {
            return;
        }

        healthRegenerationTimer += Time.DeltaTime;
        if (healthRegenerationTimer >= healthRegenerationInterval)
        {
            ModifyCurrentHealth(healthRegenerationAmount);
            healthRegenerationTimer = 0f;
        }
    }

    private void TryAttack()
    {
        Vector3 position = Transform.Position;
        if (Physics2D.OverlapCircle(new Vector2(position.X, position.Y), attackRange, inRange, enemyLayer) == 0)
        {
            return;
        }

        Transform? nearest = Nearest(inRange);
        inRange.Clear();
        // The nearest is null when every collider found was skipped as dead; ShootArrow then does
        // nothing.
        ShootArrow(nearest);
    }

    /// <summary>The nearest collider whose enemy is alive; on a tie the one listed first wins.</summary>
    public Transform? GetNearestEnemy(Collider2D[] enemies) => enemies is null ? null : Nearest(enemies);

    private Transform? Nearest(IReadOnlyList<Collider2D> enemies)
    {
        Vector3 from = Transform.Position;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            Collider2D collider = enemies[i];
            // Only a collider whose Enemy is dead is passed over; one without an Enemy component
            // remains a candidate.
            if (collider is null || collider.GetComponent<Enemy>() is { isDead: true })
            {
                continue;
            }

            Vector3 at = collider.Transform.Position;
            float distance = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(at.X, at.Y));
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = collider.Transform;
            }
        }

        return best;
    }

    internal void ShootArrow(Transform? closestEnemy)
    {
        if (closestEnemy is null)
        {
            return;
        }

        // Without a spawn point the arrow leaves from the hero itself.
        Vector3 origin = IsAlive(arrowSpawnPoint) ? arrowSpawnPoint!.Position : Transform.Position;
        Vector3 offset = closestEnemy.Position - origin;
        // With the target right on the origin there is no direction, and normalising a zero vector
        // would give NaN. Zero makes FacingUpTowards return the identity rotation instead.
        Vector3 direction = offset.Length() > NearZero ? Vector3.Normalize(offset) : Vector3.Zero;
        SceneObject? arrowObject = arrowPrefab is null ? null : ArrowPool(arrowPrefab).Take(origin, FacingUpTowards(direction));
        if (arrowObject is null)
        {
            Log.Error("Arrow prefab is not assigned or failed to instantiate.");
            return;
        }

        if (arrowObject.GetComponent<Arrow>() is { } arrow)
        {
            // Needed on each shot, because Arrow.OnDestroy clears target, damage and listeners
            // when a shot ends. That clearing also keeps a reused arrow from collecting several
            // subscriptions and rolling the skills more than once per hit.
            arrow.SetTarget(closestEnemy);
            arrow.SetDamage(baseAttack);
            // The arrow ends itself right after raising the hit.
            arrow.OnHitEnemy += arrowHit ??= TryTriggerSkills;
        }
    }

    /// <summary>Arrows end by the dozen a second in a fight; their copies are kept and shot again.</summary>
    private ObjectPool ArrowPool(Template template)
    {
        // Assigning another arrowPrefab starts a new pool, so copies of the earlier template are
        // not shot in its place.
        if (arrowPool is null || !ReferenceEquals(arrowPool.Template, template))
        {
            arrowPool = new ObjectPool(template);
        }

        return arrowPool;
    }

    /// <summary>Keeps the forward axis on the view axis and turns the up axis towards <paramref name="direction"/>.</summary>
    private static Quaternion FacingUpTowards(Vector3 direction)
    {
        if (direction.X == 0f && direction.Y == 0f)
        {
            return Quaternion.Identity;
        }

        // The angle is measured from the up axis, counter-clockwise, hence the negated X: (0, 1)
        // gives 0 degrees, (1, 0) gives -90 and (-1, 0) gives 90.
        float degrees = MathF.Atan2(-direction.X, direction.Y) * (180f / MathF.PI);
        return Transform.FromZAngle(degrees);
    }

    internal void TryTriggerSkills(Transform target)
    {
        // Each skill has its own roll, so one hit can trigger several skills or none. ExecuteSkill
        // must not add a skill to the table, since that would make this enumeration throw.
        foreach (SkillData skill in skills.Values)
        {
            float roll = GameRandom.Range(0f, 1f);
            // The skill's own chance and the hero's bonus add up, capped at 1: 0.25 with the
            // default 0.1 gives 0.35.
            float chance = MathF.Min(skill.triggerProbability + skillTriggerProbability, 1f);
            if (roll < chance)
            {
                TriggerSkill(skill, target);
            }
        }
    }

    private void TriggerSkill(SkillData skill, Transform target) => skill.ExecuteSkill(Transform, target, this);

    public void TakeDamage(float damage)
    {
        if (isInvincible)
        {
            return;
        }

        // Fractions are dropped but a hit costs at least 1: 7.9 takes 7, and 0.4 takes 1.
        float effective = MathF.Max(MathF.Floor(damage), 1f);
        currentHealth = MathF.Max(currentHealth - effective, 0f);
        // Comes before the death check, so listeners and the slider have received the zero before
        // Die pauses the game.
        RaiseHealthChanged();
        // One flag guards both routines. A second blink started during the first could read red as
        // the original colour and leave the sprite red.
        if (!isBlinking)
        {
            isBlinking = true;
            isInvincible = true;
            StartRoutine(BlinkRed());
            StartRoutine(InvincibilityFrames());
        }

        if (currentHealth <= 0f)
        {
            Die();
        }
    }

    private IEnumerator BlinkRed()
    {
        SpriteRenderer? renderer = GetComponent<SpriteRenderer>();
        if (renderer is null)
        {
            // Without this reset the flag would stay set and no later hit would start the reaction
            // again.
            isBlinking = false;
            yield break;
        }

        // Read once before the first red, so each cycle returns to the colour from before the hit;
        // a colour set by other code meanwhile is overwritten.
        Color original = renderer.color;
        for (int i = 0; i < BlinkCount; i++)
        {
            renderer.color = BlinkColor;
            yield return new WaitForSeconds(BlinkHalfPeriod);
            renderer.color = original;
            yield return new WaitForSeconds(BlinkHalfPeriod);
        }

        isBlinking = false;
    }

    private IEnumerator InvincibilityFrames()
    {
        // The duration is read when the wait begins, so a later change counts from the next
        // reaction.
        yield return new WaitForSeconds(invincibilityDuration);
        isInvincible = false;
    }

    private void Die()
    {
        isDead = true;
        UIManager.PauseGame(UIManager.PauseReason.Death);
        EventSystem.Current?.SetSelectedGameObject(null);
    }

    /// <summary>Heals or drains without the hit reaction; never kills.</summary>
    public void ModifyCurrentHealth(float amount)
    {
        float next = currentHealth + amount;
        currentHealth = next < 0f ? 0f : MathF.Min(next, maxHealth);
        RaiseHealthChanged();
    }

    public void ModifyMaxHealth(float amount)
    {
        maxHealth += amount;
        // Current health moves with the maximum: 60 of 100 raised by 20 becomes 80 of 120.
        currentHealth = MathF.Min(currentHealth + amount, maxHealth);
        RaiseHealthChanged();
    }

    private void RaiseHealthChanged()
    {
        OnHealthChanged?.Invoke(currentHealth);
        UIManager.UpdateHealthSlider(currentHealth, maxHealth);
    }

    public void ModifyBaseAttack(float amount) => baseAttack += amount;

    public void ModifyBaseAttackSpeed(float amount) => attackSpeed += amount;

    public void ModifyBaseCriticalHitRate(float amount) => criticalHitRate += amount;

    public void ModifySkillTriggerProbability(float amount) => skillTriggerProbability += amount;

    public void ModifyInvincibilityDuration(float amount) => invincibilityDuration = MathF.Max(invincibilityDuration + amount, 0f);

    /// <summary>Also reached by name ("ModifyMoveSpeed") from the slowing trail.</summary>
    public void ModifyMoveSpeed(float amount) => moveSpeed = MathF.Max(moveSpeed + amount, MinimumMoveSpeed);

    /// <summary>Scales the fixed base speed, not the current one.</summary>
    public void SetSpeedMultiplier(float multiplier) => moveSpeed = MathF.Max(BaseMoveSpeed * multiplier, MinimumMoveSpeed);

    /// <summary>At most one level per award; the total is compared with the threshold, never reduced.</summary>
    public void AddExperience(int amount)
    {
        // The total keeps growing: 500 points at level 1 give level 2 only, and the next award,
        // even of 1 point, gives level 3.
        experience += amount;
        if (experience >= GetRequiredExperience())
        {
            LevelUp();
        }
    }

    /// <summary>
    /// Total experience needed to leave the current level: 100 + 1 = 101 at level 1, 200 + 2 = 202
    /// at level 2.
    /// </summary>
    internal int GetRequiredExperience() => (level * 100) + (int)MathF.Floor(MathF.Pow(level, 1.5f));

    private void LevelUp()
    {
        maxHealth *= 1.2f;
        // The fraction is cut at each level, so 10 grows to 11 and then to 12, not 12.1.
        baseAttack = MathF.Truncate(baseAttack * 1.1f);
        defense = (int)(defense * 1.05f);
        level++;
        // Must follow the raise of maxHealth, so the hero is healed to the new maximum: 40 of 100
        // becomes about 120 of 120.
        currentHealth = maxHealth;
        // Raised last, so listeners read the new level, statistics and full health.
        OnLevelUp?.Invoke(level);
    }

    /// <summary>A skill already known keeps its stored asset.</summary>
    public void LearnSkill(SkillData newSkill)
    {
        if (newSkill is not null)
        {
            skills.TryAdd(newSkill.SkillID, newSkill);
        }
    }

    public SkillData? GetSkill(string skillName) => skills.GetValueOrDefault(skillName);

    /// <summary>
    /// Replaces an existing entry, unlike LearnSkill, and files it under the given name, which need
    /// not match the skill's SkillID; later lookups must use that name.
    /// </summary>
    public void AddOrUpdateSkill(string skillName, SkillData skillData) => skills[skillName] = skillData;

    public bool RemoveSkill(string skillName) => skills.Remove(skillName);

    public bool HasSkill(string skillName) => skills.ContainsKey(skillName);

    /// <summary>
    /// Builds a new list, so callers may change it, or add and remove skills while walking it.
    /// </summary>
    public List<string> GetAllSkillNames() => [.. skills.Keys];
}

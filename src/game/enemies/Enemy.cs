using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.Tweening;
using Quellmarch.Game.Hero;
using Quellmarch.Game.Rewards;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// A hostile unit: health with wave growth, a straight walk toward the hero, contact damage, damage
/// intake with the hero's critical chance, and a death that raises <see cref="onDeath"/>, may drop an item
/// and shrinks and fades the unit away.
/// </summary>
public class Enemy : Behaviour
{
    private const float DirectionEpsilon = 0.00001f;
    private const float MovingSquaredLength = 9.9999994e-11f;
    private const float DeathFadeSeconds = 0.5f;
    private const string HealthUiOperation = "UpdateHealthUI";

    [RuntimeState]
    public bool isDead;
    public float moveSpeed = 3f;
    public float health = 100f;
    public float curhealth;
    [RuntimeState]
    public Transform? player;
    private Vector3 targetDirection;
    public float attackDamage = 50f;
    public float flashDuration = 0.1f;
    public bool canMove = true;
    [RuntimeState]
    public EnemyHitEffect? enemyHitEffect;
    [RuntimeState]
    public Animator? animator;
    public float speedMultiplier = 1f;
    public bool canDealDamage = true;
    public bool isBoss;
    private float dropChance = 0.015f;
    private bool hasDroppedItem;
    private Player? hero;

    public event Action? onDeath;

    internal bool HasDroppedItem => hasDroppedItem;

    /// <summary>Only tests move the drop chance, to pin the roll's boundary.</summary>
    internal float DropChance
    {
        get => dropChance;
        set => dropChance = value;
    }

    protected override void Awake()
    {
        curhealth = health;
        hero = World?.FindObjectOfType<Player>();
        player = hero?.Transform;
        if (player is not null)
        {
            targetDirection = DirectionTo(player);
        }

        enemyHitEffect = GetComponent<EnemyHitEffect>();
        animator = GetComponent<Animator>();
    }

    /// <summary>Multiplies the current values, so a second call compounds; the unit starts at full grown health.</summary>
    public virtual void ApplyGrowth(float healthMultiplier, float attackMultiplier)
    {
        health *= healthMultiplier;
        curhealth = health;
        attackDamage *= attackMultiplier;
    }

    /// <summary>A dead unit keeps walking during its fade.</summary>
    protected override void Update()
    {
        if (player == null)
        {
            animator?.SetBool("IsMoving", false);
            return;
        }

        Transform self = Transform;
        Vector3 position = self.Position;
        targetDirection = Direction(player.Position - position);
        if (canMove)
        {
            self.Position = position + targetDirection * (moveSpeed * speedMultiplier * Time.DeltaTime);
            FlipDirection(targetDirection.X >= 0f);
        }

        animator?.SetBool("IsMoving", targetDirection.LengthSquared() >= MovingSquaredLength);
    }

    private Vector3 DirectionTo(Transform target) => Direction(target.Position - Transform.Position);

    private static Vector3 Direction(Vector3 offset)
    {
        float length = offset.Length();
        return length > DirectionEpsilon ? offset / length : Vector3.Zero;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        SceneObject other = collision.SceneObject;
        if (other.LayerName == "player" && curhealth > 0f && other.GetComponent<Player>() is { } target && canDealDamage)
        {
            target.TakeDamage(attackDamage);
        }
    }

    /// <summary>Every source of damage comes through here; the hero's critical chance doubles a hit.</summary>
    public virtual void TakeDamage(float currentDamage)
    {
        if (Log.IsEnabled(LogLevel.Info))
        {
            Log.Info(NumberFormat.Compose("Enemy max health: {0}", health));
        }

        float roll = GameRandom.Range(0f, 1f);
        float rate = EngineObject.IsAlive(hero) ? hero!.CriticalHitRate : 0f;
        bool critical = roll < rate;
        float damage = critical ? currentDamage * 2f : currentDamage;
        curhealth = Math.Clamp(curhealth - damage, 0f, MathF.Max(health, 0f));
        DamagePopUp.Instance?.ShowDamage(damage, Transform.Position, critical ? DamageType.Critical : DamageType.Normal);
        enemyHitEffect?.showHitEffect();
        RefreshHealthDisplays();
        if (curhealth <= 0f)
        {
            Die();
        }
    }

    private void RefreshHealthDisplays() => Messaging.CallOnEachComponent(SceneObject, HealthUiOperation);

    /// <summary>Idempotent: only the first call ends the unit.</summary>
    public virtual void Die()
    {
        if (isDead)
        {
            return;
        }

        canDealDamage = false;
        isDead = true;
        if (GetComponent<Collider2D>() is { } shape)
        {
            shape.Enabled = false;
        }

        onDeath?.Invoke();
        RollDrop();
        if (GetComponent<SpriteRenderer>() is { } sprite)
        {
            Vector3 shrunk = Transform.LocalScale * 0.1f;
            SceneObject body = SceneObject;
            Tween.Sequence(this)
                .Append(Tween.Scale(Transform, shrunk, DeathFadeSeconds))
                .Join(Tween.Fade(sprite, 0f, DeathFadeSeconds))
                .OnComplete(() => Destroy(body));
            return;
        }

        Destroy(SceneObject);
    }

    private void RollDrop()
    {
        if (hasDroppedItem)
        {
            return;
        }

        if (isBoss || GameRandom.Range(0f, 1f) <= dropChance)
        {
            ItemSpawner.Instance?.SpawnRandomItem(Transform.Position, isBoss);
            hasDroppedItem = true;
        }
    }

    /// <summary>Sprites face right at positive horizontal scale.</summary>
    public void FlipDirection(bool faceRight)
    {
        Transform self = Transform;
        Vector3 scale = self.LocalScale;
        float magnitude = MathF.Abs(scale.X);
        float x = faceRight ? magnitude : -magnitude;

        // A crowd walking on keeps its facing: writing the same scale would still mark every unit as moved.
        if (BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(scale.X))
        {
            return;
        }

        self.LocalScale = scale with { X = x };
    }

    public void StopMoving() => canMove = false;

    public void SetSpeedMultiplier(float multiplier) => speedMultiplier = multiplier;
}

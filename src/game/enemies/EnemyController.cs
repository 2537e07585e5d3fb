/*
 * Chases the hero on the plane and strikes on request, deciding in one step and moving in another.
 * Start caches the body, the animator and the hero's transform; Update picks the state and walking
 * direction from the hero's offset and feeds the animator; FixedUpdate turns both into a body
 * velocity. Attack meets that loop in the cooldown: it sets the timer, and Update runs it down.
 * Without a config the unit neither walks nor strikes.
 */
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// A self-contained chaser: moves toward the hero by its body's velocity and stands once the hero is within
/// reach, driving its animation with the walking direction. Its strike, <see cref="Attack"/>, is started from
/// outside; nothing in it enters <see cref="EnemyState.Dead"/>.
/// </summary>
public class EnemyController : Behaviour
{
    private const float DirectionEpsilon = 0.00001f;

    public enum EnemyState
    {
        Moving = 0,
        Attacking = 1,
        Dead = 2,
    }

    public EnemyConfig? config;
    public Transform? attackPoint;
    public float attackRadius = 0.5f;
    private Transform? playerTarget;
    private Body2D? rb;
    private Animator? animator;
    private float attackCooldown;
    private float currentHealth;
    private Vector2 movementDirection;
    private EnemyState currentState = EnemyState.Moving;

    public EnemyState CurrentState => currentState;

    internal float CurrentHealth => currentHealth;

    protected override void Start()
    {
        rb = GetComponent<Body2D>();
        animator = GetComponent<Animator>();
        playerTarget = World?.FindWithTag("Player")?.Transform;
        currentHealth = config?.maxHealth ?? 0f;
    }

    protected override void Update()
    {
        if (currentState == EnemyState.Dead || config is null)
        {
            return;
        }

        if (playerTarget != null)
        {
            UpdateState(playerTarget.Position - Transform.Position);
        }

        if (animator is not null)
        {
            animator.SetFloat("MoveX", movementDirection.X);
            animator.SetFloat("MoveY", movementDirection.Y);
            animator.SetBool("IsMoving", currentState == EnemyState.Moving);
        }

        // Counts down in both living states, so the wait after a strike also passes while the unit
        // chases.
        if (attackCooldown > 0f)
        {
            attackCooldown -= Time.DeltaTime;
        }
    }

    private void UpdateState(Vector3 offset)
    {
        if (new Vector2(offset.X, offset.Y).Length() <= config!.attackRange)
        {
            currentState = EnemyState.Attacking;
            // movementDirection is left as it was, so the animator keeps the last walking
            // direction while the unit stands.
            return;
        }

        currentState = EnemyState.Moving;
        float length = offset.Length();
        // An offset of almost no length gives zero instead of a division that could yield NaN.
        Vector3 direction = length > DirectionEpsilon ? offset / length : Vector3.Zero;
        movementDirection = new Vector2(direction.X, direction.Y);
    }

    protected override void FixedUpdate()
    {
        if (currentState == EnemyState.Dead || rb is null)
        {
            return;
        }

        // Zero is written on each physics step while attacking, or the body would keep its chasing
        // velocity.
        rb.Velocity = currentState == EnemyState.Moving && config is not null ? movementDirection * config.moveSpeed : Vector2.Zero;
    }

    /// <summary>One strike around <see cref="attackPoint"/>; within the cooldown it does nothing.</summary>
    public void Attack()
    {
        if (attackCooldown > 0f || config is null)
        {
            return;
        }

        animator?.SetTrigger("Attack");
        // attackRate is a wait in seconds, not strikes per second: 0.5 allows two strikes a
        // second. The wait starts even when the circle finds nobody.
        attackCooldown = config.attackRate;
        Vector3 centre = (attackPoint ?? Transform).Position;
        foreach (Collider2D shape in Physics2D.OverlapCircleAll(new Vector2(centre.X, centre.Y), attackRadius, config.playerLayer))
        {
            shape.GetComponent<Player>()?.TakeDamage(config.attackDamage);
        }
    }
}

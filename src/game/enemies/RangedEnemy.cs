/*
 * Splits each frame by planar distance to the hero: out of range the inherited Update runs, in
 * range it is skipped and this class turns the unit and runs the shot timer. A full timer calls
 * Attack, which spawns a pooled arrow at firePoint and hands it direction, damage and speed; from
 * then on the arrow moves and hits by itself.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Walks toward the hero until it is within <see cref="attackRange"/>, then stands, faces it and shoots an
/// arrow every <see cref="attackInterval"/> seconds spent in range. The shot timer keeps its value while chasing.
/// </summary>
public class RangedEnemy : Enemy
{
    private const float DirectionEpsilon = 0.00001f;
    private const float ArrowLifetime = 5f;

    public Template? bulletPrefab;
    public float attackRange = 8f;
    public float attackInterval = 2f;
    public float bulletSpeed = 5f;
    public Transform? firePoint;
    private float attackTimer;

    internal float AttackTimer => attackTimer;

    protected override void Start()
    {
        if (firePoint == null)
        {
            firePoint = Transform;
        }
    }

    protected override void Update()
    {
        if (player == null)
        {
            return;
        }

        Vector3 offset = player.Position - Transform.Position;
        bool chasing = new Vector2(offset.X, offset.Y).Length() > attackRange;
        if (chasing)
        {
            base.Update();
        }
        else
        {
            FlipDirection(Normalized(offset).X > 0f);
            // Only time in range adds up: 1.5 s here, a chase, then 0.5 s more reaches the default
            // interval of 2 s.
            attackTimer += Time.DeltaTime;
            if (attackTimer >= attackInterval)
            {
                // A unit in its death fade no longer shoots.
                if (!isDead)
                {
                    Attack();
                }

                attackTimer = 0f;
            }
        }

        animator?.SetBool("IsMoving", chasing);
    }

    public void Attack()
    {
        if (bulletPrefab is null || player == null)
        {
            return;
        }

        animator?.SetTrigger("Attack");
        Vector3 origin = (firePoint ?? Transform).Position;
        Vector3 dir = Normalized(player.Position - origin);
        SceneObject? copy = InstantiatePooled(bulletPrefab, origin, Quaternion.Identity);
        if (copy is null)
        {
            return;
        }

        copy.Transform.Up = new Vector3(dir.X, dir.Y, 0f);
        // These values replace the arrow template's own; a copy without an EnemyArrow is not given
        // them.
        if (copy.GetComponent<EnemyArrow>() is { } arrow)
        {
            arrow.direction = new Vector2(dir.X, dir.Y);
            arrow.baseAttack = attackDamage;
            arrow.speed = bulletSpeed;
        }

        // At the default bulletSpeed of 5, an arrow that hits nothing covers 25 units before it is
        // removed.
        Destroy(copy, ArrowLifetime);
    }

    /// <summary>
    /// A near-zero offset gives zero rather than NaN; an arrow given that direction stays where it
    /// spawned.
    /// </summary>
    private static Vector3 Normalized(Vector3 offset)
    {
        float length = offset.Length();
        return length > DirectionEpsilon ? offset / length : Vector3.Zero;
    }
}

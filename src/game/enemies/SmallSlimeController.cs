using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Beside an <see cref="Enemy"/>: fixed small stats in every wave, and a close-range strike on a cooldown
/// that needs no collision.
/// </summary>
public class SmallSlimeController : Behaviour
{
    private const float SlimeAttack = 5f;
    private const float SlimeHealth = 30f;
    private const float SlimeSpeed = 3f;

    public float attackRange = 1.5f;
    public float attackCooldown = 1f;

    private Enemy? enemy;
    private float nextAttackTime;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        nextAttackTime = Time.GameTime;
        if (enemy is null)
        {
            return;
        }

        // These replace whatever the template, the wave growth or a splitter set before.
        enemy.attackDamage = SlimeAttack;
        enemy.curhealth = SlimeHealth;
        enemy.moveSpeed = SlimeSpeed;
        enemy.health = SlimeHealth;
        enemy.canMove = true;
    }

    protected override void Update()
    {
        if (enemy == null || enemy.player == null)
        {
            return;
        }

        Vector3 offset = enemy.player.Position - Transform.Position;
        if (new Vector2(offset.X, offset.Y).Length() <= attackRange && Time.GameTime >= nextAttackTime)
        {
            Attack();
        }
    }

    public void Attack()
    {
        if (enemy?.player?.GetComponent<Player>() is not { } hero)
        {
            return;
        }

        hero.TakeDamage(enemy.attackDamage);
        nextAttackTime = Time.GameTime + attackCooldown;
    }
}

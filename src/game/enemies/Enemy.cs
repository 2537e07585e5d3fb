using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Enemies;

// Surface agreed between the enemies, skills, waves and rewards work; the enemies' owner fills in the behaviour.
public class Enemy : Behaviour
{
    public bool isDead;
    public float moveSpeed = 3f;
    public float health = 100f;
    public float curhealth;
    public Transform? player;
    public float attackDamage = 50f;
    public float flashDuration = 0.1f;
    public bool canMove = true;
    public float speedMultiplier = 1f;
    public bool canDealDamage = true;
    public bool isBoss;

    public event Action? onDeath;

    public virtual void ApplyGrowth(float healthMultiplier, float attackMultiplier)
    {
        health *= healthMultiplier;
        curhealth = health;
        attackDamage *= attackMultiplier;
    }

    public virtual void TakeDamage(float currentDamage) => curhealth -= currentDamage;

    public virtual void Die() => onDeath?.Invoke();

    public void FlipDirection(bool faceRight) => Transform.LocalScale = Transform.LocalScale;

    public void StopMoving() => canMove = false;

    public void SetSpeedMultiplier(float multiplier) => speedMultiplier = multiplier;
}

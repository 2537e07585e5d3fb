using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Audio;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Hero;

/// <summary>
/// The hero's homing arrow: follows its target's position (its rotation stays as launched), damages the
/// first enemy it touches and ends there, or ends when its target is gone.
/// </summary>
public class Arrow : Behaviour
{
    private const float ArrivalEpsilon = 1e-5f;

    public float speed = 10f;

    private Transform? target;
    private float baseAttack;

    /// <summary>Raised with the transform of the enemy hit.</summary>
    public event Action<Transform>? OnHitEnemy;

    internal Transform? Target => target;

    public void SetTarget(Transform target) => this.target = target;

    /// <summary>Fixed at launch: later changes to the hero do not reach an arrow in flight.</summary>
    public void SetDamage(float baseAttack) => this.baseAttack = baseAttack;

    protected override void Update()
    {
        if (target == null)
        {
            Destroy(SceneObject);
            return;
        }

        Vector3 offset = target.Position - Transform.Position;
        float length = offset.Length();
        if (length > ArrivalEpsilon)
        {
            Transform.Position += offset / length * (speed * Time.DeltaTime);
        }
    }

    /// <summary>The hero keeps ended arrows to shoot again; one shot's listeners and target must not reach the next.</summary>
    protected override void OnDestroy()
    {
        OnHitEnemy = null;
        target = null;
        baseAttack = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed || other.SceneObject.LayerName != "enemy" || other.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        enemy.TakeDamage(baseAttack);
        OnHitEnemy?.Invoke(other.Transform);
        AudioManager.Instance?.PlaySFX("EnemyDie");
        Destroy(SceneObject);
    }
}

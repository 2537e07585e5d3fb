using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Bosses;

/// <summary>The slime boss's acid pool: hurts a hero standing in it every <see cref="damageInterval"/> seconds until it dries up.</summary>
public class AcidTrap : Behaviour
{
    public float damage = 5f;
    public float duration = 5f;
    public float damageInterval = 0.5f;
    private float nextDamageTime;
    private float destroyTime;

    protected override void Start()
    {
        nextDamageTime = Time.GameTime;
        destroyTime = Time.GameTime + duration;
    }

    protected override void Update()
    {
        if (Time.GameTime >= destroyTime)
        {
            Destroy(SceneObject);
        }
    }

    // The touch itself already hurts: the first tick does not wait for the next physics step.
    protected override void OnTriggerEnter2D(Collider2D other) => Burn(other);

    protected override void OnTriggerStay2D(Collider2D other) => Burn(other);

    private void Burn(Collider2D other)
    {
        if (other.CompareTag("Player") && Time.GameTime >= nextDamageTime && other.GetComponent<Player>() is { } hero)
        {
            hero.TakeDamage(damage);
            nextDamageTime = Time.GameTime + damageInterval;
        }
    }
}

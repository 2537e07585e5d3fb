using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>The ranged enemy's straight arrow; one of the <see cref="ArrowType.Slow"/> kind also slows the hero for a while.</summary>
public class EnemyArrow : Behaviour
{
    public float speed = 10f;
    public Vector2 direction;
    public float baseAttack;
    public ArrowType arrowType = ArrowType.Normal;
    public float slowDuration = 2f;
    public float slowAmount = 0.5f;

    /// <summary>Raised with the position node of the hero hit.</summary>
    public event Action<Transform>? OnHitEnemy;

    public void SetDamage(float baseAttack) => this.baseAttack = baseAttack;

    protected override void Update()
    {
        Transform.Position += new Vector3(direction.X, direction.Y, 0f) * (speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed || other.SceneObject.LayerName != "player")
        {
            return;
        }

        // Something of the hero's layer that is not the hero (a shield, a decoy) stops the arrow unhurt.
        if (other.GetComponent<Player>() is { } hero)
        {
            hero.TakeDamage(baseAttack);
            if (arrowType == ArrowType.Slow)
            {
                ApplySlowEffect(hero);
            }

            OnHitEnemy?.Invoke(other.Transform);
        }

        Destroy(SceneObject);
    }

    /// <summary>The slow's routine runs on the hero, since this arrow is gone at once.</summary>
    private void ApplySlowEffect(Player hero) => HeroSlow.Apply(hero, slowAmount, slowDuration);
}

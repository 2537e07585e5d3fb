using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// A straight projectile that hurts the hero and stops at walls. Its numbers come from its template; a shooter
/// may instead push it with a body velocity and leave <see cref="direction"/> at zero.
/// </summary>
public class EnemyBullet : Behaviour
{
    public float damage = 10f;
    public bool destroyOnHit = true;
    public float speed = 5f;
    public Vector2 direction;

    protected override void Update()
    {
        Transform.Position += new Vector3(direction.X, direction.Y, 0f) * (speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsDestroyed)
        {
            return;
        }

        switch (other.SceneObject.LayerName)
        {
            case "player":
                other.GetComponent<Player>()?.TakeDamage(damage);
                if (destroyOnHit)
                {
                    Destroy(SceneObject);
                }

                break;
            case "wall":
                Destroy(SceneObject);
                break;
        }
    }
}

/*
 * Flies straight by direction and speed each frame, ending on a timer or on touch, whichever comes
 * first.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>A straight projectile with a fixed life time; the first "player"-layer object it touches ends it.</summary>
public class Bullet : Behaviour
{
    public float damage = 10f;
    public float speed = 8f;
    public float lifetime = 5f;
    /// <summary>
    /// Not normalised here: a length of 2 doubles the speed, and zero leaves the bullet hanging.
    /// </summary>
    public Vector3 direction;

    protected override void Start()
    {
        Destroy(SceneObject, lifetime);
    }

    protected override void Update()
    {
        Transform.Position += direction * (speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // The IsDestroyed test keeps a second contact from hurting again after the first ended the
        // bullet.
        if (IsDestroyed || other.SceneObject.LayerName != "player")
        {
            return;
        }

        other.GetComponent<Player>()?.TakeDamage(damage);
        Destroy(SceneObject);
    }
}

using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Routines;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Beside an <see cref="Enemy"/>: when the hero enters the unit's trigger circle the unit stops, and after
/// a short fuse it blasts the hero by distance and dies. The fuse belongs to the unit: if the unit is gone
/// before the fuse ends, there is no blast.
/// </summary>
public class ExplodingEnemy : Behaviour
{
    private const float EffectLifetime = 1f;
    private const string FuseParameter = "IsFusing";

    public float explosionRadius = 3f;
    public int explosionDamage = 50;
    public float explosionDelay = 1f;
    public Template? explosionEffect;
    public AudioClip? explosionSound;

    // Kept for the designers' records; nothing reads them.
    public float detectionRadius = 5f;
    public float selfDestructDelay = 2f;

    private Enemy? enemyComponent;
    private bool hasExploded;

    internal bool HasExploded => hasExploded;

    protected override void Start()
    {
        enemyComponent = GetComponent<Enemy>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Player") && !hasExploded)
        {
            StartRoutine(DetonateSequence());
        }
    }

    private IEnumerator DetonateSequence()
    {
        hasExploded = true;
        if (enemyComponent is not null)
        {
            enemyComponent.canMove = false;

            // The templates' own cue for the fuse's look; a controller without it is left alone.
            if (enemyComponent.animator is { } animator && animator.HasParameter(FuseParameter))
            {
                animator.SetBool(FuseParameter, true);
            }
        }

        yield return new WaitForSeconds(explosionDelay);
        Explode();
        enemyComponent?.Die();
    }

    public void Explode()
    {
        Vector3 centre = Transform.Position;
        if (explosionEffect is not null && InstantiatePooled(explosionEffect, centre, Quaternion.Identity) is { } effect)
        {
            Destroy(effect, EffectLifetime);
        }

        AudioSource.PlayClipAtPoint(explosionSound, centre);
        foreach (Collider2D shape in Physics2D.OverlapCircleAll(new Vector2(centre.X, centre.Y), explosionRadius))
        {
            if (shape.GetComponent<Player>() is { } hero)
            {
                hero.TakeDamage(BlastDamage(Vector2.Distance(Planar(shape.Transform.Position), Planar(centre))));
            }
        }

        if (GetComponent<CircleCollider2D>() is { } circle)
        {
            circle.Enabled = false;
        }
    }

    /// <summary>Full damage at the centre falling to none at the edge, rounded to a whole number with halves to even.</summary>
    internal int BlastDamage(float distance) =>
        (int)MathF.Round(explosionDamage * (1f - Math.Clamp(distance / explosionRadius, 0f, 1f)), MidpointRounding.ToEven);

    private static Vector2 Planar(Vector3 position) => new(position.X, position.Y);
}

using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Timing;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Bosses;

/// <summary>
/// The evil god's beam: hangs 2 × <see cref="range"/> units down from its holder's pivot and hurts a hero in
/// it by <see cref="damage"/> per second, in ticks of <see cref="damageTickRate"/>.
/// </summary>
public class LaserEffect : Behaviour
{
    public float damage = 30f;
    public float range = 150f;
    public float duration = 3f;
    public float damageTickRate = 0.5f;
    private float nextDamageTime;
    private float endTime;

    protected override void Start()
    {
        endTime = Time.GameTime + duration;
        nextDamageTime = Time.GameTime;
        Transform.LocalScale = new Vector3(5f, 2f * range, 1f);
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = -range };
    }

    protected override void Update()
    {
        if (Time.GameTime >= endTime)
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Burn(other);

    protected override void OnTriggerStay2D(Collider2D other) => Burn(other);

    private void Burn(Collider2D other)
    {
        if (Time.GameTime < nextDamageTime || other.GetComponent<Player>() is not { } hero || !Touches(other))
        {
            return;
        }

        hero.TakeDamage(damageTickRate * damage);
        nextDamageTime = Time.GameTime + damageTickRate;
    }

    /// <summary>
    /// Physics finds contacts between upright boxes, so a turned beam is reported wherever its bounding box
    /// reaches; the hero counts only when its shape meets the beam itself.
    /// </summary>
    private bool Touches(Collider2D other)
    {
        if (GetComponent<BoxCollider2D>() is not { IsTurned: true } beam)
        {
            return true;
        }

        Engine.Maths.Rect bounds = other.Bounds;
        return beam.TouchesCircle(bounds.Center, MathF.Min(bounds.Width, bounds.Height) * 0.5f);
    }
}

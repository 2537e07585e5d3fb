using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Game.Skills;

/// <summary>An effect that flies straight along its own up axis for two seconds, trailing particles; it deals no damage.</summary>
public class StraightArrow : Skill
{
    private const float Lifetime = 2f;

    public float moveSpeed = 10f;

    public ParticleEffect? trailEffect;

    private Body2D? rb;

    protected override void Awake() => rb = GetComponent<Body2D>();

    public override void Initialize(float baseDamage, float radius, SkillData data, SkillType type)
    {
        damage = baseDamage;
        effectRadius = radius;
        AutoDestroy(Lifetime);
        trailEffect?.Play();
    }

    protected override void FixedUpdate()
    {
        if (rb is not null)
        {
            rb.Velocity = new System.Numerics.Vector2(Transform.Up.X, Transform.Up.Y) * moveSpeed;
        }
    }
}

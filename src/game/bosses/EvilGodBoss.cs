/*
 * Counts down three cooldowns in Update and, when no cast is running, starts the first ready skill
 * as a routine. The skills share Cast, which plays the animation, performs the action and waits
 * before it clears isCastingSkill. The laser action starts a second routine, LaserSweepEffect,
 * kept with its holder in sweep and sweepHolder so that StopSweep can end it before a new beam or
 * at death. Damage feeds back into the skills through TakeDamage, which shortens two cooldowns at
 * low health.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Bosses;

/// <summary>
/// The evil god: an <see cref="Enemy"/> that casts, by cooldown and in the priority laser, bullet ring, tree,
/// a sweeping beam below itself, a ring of eight bullets and a tree at the hero's feet. Below half health it
/// walks faster; every hit at or below 30 % shortens its bullet and laser cooldowns.
/// </summary>
public class EvilGodBoss : Enemy
{
    public const string BULLET_CAST_PARAM = "magic";
    public const string LASER_CAST_PARAM = "magic2";
    public const string TREE_CAST_PARAM = "magic3";

    private const float RingBulletLifetime = 5f;
    private const int RingBullets = 8;
    private const float ShortClosingWait = 0.2f;
    private const float SweepTail = 0.1f;

    [RuntimeState]
    public Slider? healthSlider;
    [RuntimeState]
    public Label? healthText;
    [RuntimeState]
    public SceneObject? HealthCanvas;
    public bool enableBulletSkill = true;
    public bool enableLaserSkill = true;
    public bool enableTreeSkill = true;
    public Template? bulletPrefab;
    public float bulletSpawnInterval = 0.5f;
    public float bulletDamage = 10f;
    public float bulletSpeed = 5f;
    public Template? laserPrefab;
    public float laserDuration = 3f;
    public float laserDamage = 30f;
    public float laserAngle = 60f;
    public float laserRotateSpeed = 45f;
    public float laserInitialDelay = 1f;
    private Routine? sweep;
    private SceneObject? sweepHolder;
    public Template? treePrefab;
    public float treeDuration = 10f;
    public float treeCooldown = 15f;
    private float treeTimer;
    /// <summary>
    /// Holds at most three entries, oldest first. A tree that expires by its own timer stays listed
    /// until newer ones push it out, so an entry may be destroyed or null.
    /// </summary>
    private readonly List<SceneObject?> activeTrees = [];
    private readonly float animationLength = 1.5f;
    public float bulletCooldown = 3f;
    public float laserCooldown = 8f;
    /// <summary>
    /// Like the other two timers it starts at 0, so the skills are ready together and priority
    /// decides. With the defaults and an animator, the laser opens, the bullets follow after about
    /// 4.5 seconds and the tree after about 6.2.
    /// </summary>
    private float bulletTimer;
    private float laserTimer;
    private bool isCastingSkill;
    private float shownHealth = float.NaN;

    internal bool IsCastingSkill => isCastingSkill;

    internal IReadOnlyList<SceneObject?> ActiveTrees => activeTrees;

    /// <summary>
    /// Does not call the base Start, so the animator is fetched here and anything Enemy does in its
    /// own Start is left out for this boss.
    /// </summary>
    protected override void Start()
    {
        animator = GetComponent<Engine.Animation.Animator>();
        if (BossHealthBar.Find(World) is { Canvas: not null } bar)
        {
            (HealthCanvas, healthText, healthSlider) = bar.Show();
            UpdateHealthUI();
        }
    }

    public void UpdateHealthUI() => BossHealthBar.Refresh(healthSlider, healthText, curhealth, health, ref shownHealth);

    protected override void Update()
    {
        base.Update();
        float delta = Time.DeltaTime;
        // The timers also run during a cast, so a cooldown counts from the start of its cast and a
        // skill may be ready the moment another ends.
        bulletTimer -= delta;
        laserTimer -= delta;
        treeTimer -= delta;
        if (isCastingSkill)
        {
            return;
        }

        if (enableLaserSkill && laserTimer <= 0f)
        {
            StartRoutine(CastLaserWithAnimation());
            laserTimer = laserCooldown;
        }
        else if (enableBulletSkill && bulletTimer <= 0f)
        {
            StartRoutine(CastBulletWithAnimation());
            bulletTimer = bulletCooldown;
        }
        else if (enableTreeSkill && treeTimer <= 0f)
        {
            StartRoutine(CastTreeWithAnimation());
            treeTimer = treeCooldown;
        }
    }

    private IEnumerator CastBulletWithAnimation() => Cast(BULLET_CAST_PARAM, SpawnBullets, ShortClosingWait);

    private IEnumerator CastLaserWithAnimation() => Cast(LASER_CAST_PARAM, CastLaser, laserDuration);

    private IEnumerator CastTreeWithAnimation() => Cast(TREE_CAST_PARAM, SpawnTree, ShortClosingWait);

    private IEnumerator Cast(string parameter, Action action, float closingWait)
    {
        isCastingSkill = true;
        // Without an animator the action follows at once and only the closing wait remains. With
        // one, a bullet cast lasts 1.5 + 0.2 = 1.7 seconds.
        if (animator != null)
        {
            animator.SetBool(parameter, true);
            yield return new WaitForSeconds(animationLength);
            animator.SetBool(parameter, false);
        }

        action();
        yield return new WaitForSeconds(closingWait);
        isCastingSkill = false;
    }

    private void SpawnBullets()
    {
        for (int i = 0; i < RingBullets; i++)
        {
            // The 45-degree step closes the circle only with eight bullets, so it must change
            // together with RingBullets. Index 2, for example, gets 90 degrees and the direction
            // (0, 1).
            float angle = i * 45f;
            float radians = angle * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            SceneObject? bullet = Instantiate(bulletPrefab, Transform.Position, Transform.FromZAngle(angle));
            if (bullet is null)
            {
                return;
            }

            if (bullet.GetComponent<Body2D>() is { } body)
            {
                body.Velocity = dir * bulletSpeed;
            }

            if (bullet.GetComponent<Bullet>() is { } shot)
            {
                shot.direction = new Vector3(dir, 0f);
                shot.damage = bulletDamage;
            }

            Destroy(bullet, RingBulletLifetime);
        }
    }

    private void CastLaser()
    {
        if (player == null)
        {
            return;
        }

        // The fields can track only one sweep, so an earlier one is ended before they are
        // overwritten.
        StopSweep();
        // The beam hangs on a holder at the boss's position, so turning the holder swings the beam
        // around the boss.
        var holder = new SceneObject("LaserHolder");
        holder.Transform.Position = Transform.Position;
        World!.Spawn(holder);
        SceneObject? beam = Instantiate(laserPrefab, Transform.Position, Quaternion.Identity);
        if (beam is not null)
        {
            beam.Transform.SetParent(holder.Transform, worldPositionStays: true);
            if (beam.GetComponent<LaserEffect>() is { } laser)
            {
                laser.damage = laserDamage;
                laser.duration = laserDuration;
            }
        }

        sweepHolder = holder;
        sweep = StartRoutine(LaserSweepEffect(holder, -laserAngle / 2f));
    }

    /// <summary>
    /// With the defaults the holder waits 1 second at -30 degrees, turns to 30 at 45 degrees a
    /// second in about 1.33 seconds, and goes 0.1 later: about 2.4 seconds, inside the cast's
    /// closing wait of 3. laserRotateSpeed must be above 0, because the turn finishes when the
    /// angle passes its end value.
    /// </summary>
    private IEnumerator LaserSweepEffect(SceneObject holder, float startAngle)
    {
        float current = startAngle;
        float end = startAngle + laserAngle;
        float elapsed = 0f;
        holder.Transform.LocalAngle = current;
        while (elapsed < laserInitialDelay)
        {
            if (EngineObject.IsAlive(holder))
            {
                holder.Transform.Position = Transform.Position;
            }

            elapsed += Time.DeltaTime;
            yield return null;
        }

        while (current <= end && EngineObject.IsAlive(holder))
        {
            holder.Transform.Position = Transform.Position;
            holder.Transform.LocalAngle = current;
            current += laserRotateSpeed * Time.DeltaTime;
            yield return null;
        }

        yield return new WaitForSeconds(SweepTail);
        Destroy(holder);
        sweep = null;
        sweepHolder = null;
        speedMultiplier = 1f;
    }

    /// <summary>
    /// A stopped sweep leaves its holder to the beam's own time; the holder goes when the beam does, so no
    /// empty holder outlives it.
    /// </summary>
    private void StopSweep()
    {
        if (sweep is null)
        {
            return;
        }

        StopRoutine(sweep);
        sweep = null;
        if (EngineObject.IsAlive(sweepHolder))
        {
            Destroy(sweepHolder, laserDuration);
        }

        sweepHolder = null;
    }

    private void SpawnTree()
    {
        if (player == null)
        {
            return;
        }

        // Makes room before adding, so a fourth tree removes the first.
        if (activeTrees.Count > 2)
        {
            SceneObject? oldest = activeTrees[0];
            activeTrees.RemoveAt(0);
            if (EngineObject.IsAlive(oldest))
            {
                Destroy(oldest);
            }
        }

        SceneObject? tree = Instantiate(treePrefab, player.Position, Quaternion.Identity);
        activeTrees.Add(tree);
        if (tree is not null)
        {
            Destroy(tree, treeDuration);
        }
    }

    public override void TakeDamage(float currentDamage)
    {
        base.TakeDamage(currentDamage);
        // Raises only the plain speed of 1, so another multiplier in force is left alone. The end
        // of a sweep sets 1, and the next hit at or below half health brings 1.5 back.
        if (curhealth <= health * 0.5f && speedMultiplier == 1f)
        {
            speedMultiplier = 1.5f;
        }

        // Each such hit multiplies again: two hits take the bullet cooldown from 3 to 2.4 to 1.92
        // and the laser's from 8 to 6.4 to 5.12. A timer already running keeps its value; the
        // shorter cooldown counts from the next cast.
        if (curhealth <= health * 0.3f)
        {
            if (enableBulletSkill)
            {
                bulletCooldown *= 0.8f;
            }

            if (enableLaserSkill)
            {
                laserCooldown *= 0.8f;
            }
        }
    }

    /// <summary>The whole bar goes with the slider, and the next boss shows both again.</summary>
    public override void Die()
    {
        StopSweep();
        if (EngineObject.IsAlive(healthSlider))
        {
            healthSlider!.SceneObject.SetActive(false);
        }

        // isDead is read before base.Die runs, so the check sees the state this call found.
        if (!isDead && EngineObject.IsAlive(HealthCanvas))
        {
            HealthCanvas!.SetActive(false);
        }

        base.Die();
    }
}

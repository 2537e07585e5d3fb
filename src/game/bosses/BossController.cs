/*
 * Runs two attacks side by side: a repeating timer calls ShootBullet, while Update watches the
 * distance to the hero and starts ChargeAttack as a routine. Two flags tie them together:
 * isCharging holds back shots and makes contact hurt, and canCharge keeps the next charge waiting
 * until the cooldown is over. Health belongs to the Enemy on the same object, whose death event
 * hides the bar that Start showed.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Bosses;

/// <summary>
/// The charging boss, beside its <see cref="Enemy"/>: a steady fire of single bullets at the hero, a charge
/// when the hero comes near (20 damage on contact while charging, shown by the controller's "IsCharging"),
/// and the shared boss health bar.
/// </summary>
public class BossController : Behaviour
{
    /// <summary>
    /// Points no farther apart than this count as the same place, which keeps DirectionBetween from
    /// dividing by a length of zero.
    /// </summary>
    private const float DirectionEpsilon = 0.00001f;
    private const float FirstShotDelay = 2f;
    private const float BulletLifetime = 5f;
    private const float ChargeContactDamage = 20f;

    [RuntimeState]
    public Slider? healthSlider;
    [RuntimeState]
    public Label? healthText;
    [RuntimeState]
    public SceneObject? HealthCanvas;
    public float chargeSpeed = 20f;
    public float chargeDuration = 1f;
    public float chargeCooldown = 5f;
    public float chargeDistanceThreshold = 8f;
    public Template? bulletPrefab;
    public Transform? firePoint;
    public float shootInterval = 2f;
    public float bulletSpeed = 10f;
    private Transform? player;
    private bool isCharging;
    /// <summary>
    /// Stays false through the dash and the cooldown after it, while isCharging covers the dash
    /// alone. With the defaults a new charge can start about 1 + 5 = 6 seconds after the last
    /// began.
    /// </summary>
    private bool canCharge = true;
    private Enemy? enemy;
    private Animator? animator;
    /// <summary>
    /// NaN differs from any number, so the first refresh writes the label whatever the health is.
    /// </summary>
    private float shownHealth = float.NaN;

    internal bool IsCharging => isCharging;

    internal bool CanCharge => canCharge;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        animator = GetComponent<Animator>();
        // Looked up once; without an object tagged Player the boss neither charges nor shoots.
        player = World?.FindWithTag("Player")?.Transform;
        if (enemy is not null)
        {
            enemy.onDeath += OnBossDeath;
        }

        if (BossHealthBar.Find(World) is { Canvas: not null } bar)
        {
            (HealthCanvas, healthText, healthSlider) = bar.Show();
            UpdateHealthUI();
        }

        // The interval is handed over here by value, so a later change to shootInterval does not
        // alter the running timer. A shot that falls due during a charge is dropped, not
        // postponed.
        InvokeRepeating(nameof(ShootBullet), FirstShotDelay, shootInterval);
    }

    public void UpdateHealthUI()
    {
        if (enemy is not null)
        {
            BossHealthBar.Refresh(healthSlider, healthText, enemy.curhealth, enemy.health, ref shownHealth);
        }
    }

    protected override void Update()
    {
        if (isCharging || !canCharge || player == null)
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, player.Position) < chargeDistanceThreshold)
        {
            StartRoutine(ChargeAttack());
        }
    }

    private IEnumerator ChargeAttack()
    {
        isCharging = true;
        canCharge = false;
        animator?.SetBool("IsCharging", true);
        // The direction is fixed before the dash, so a hero who steps aside is not followed. The
        // defaults carry the boss about 20 units, well past the spot less than 8 away where the
        // hero stood.
        Vector3 direction = player == null ? Vector3.Zero : DirectionBetween(Transform.Position, player.Position);
        float start = Time.GameTime;
        while (Time.GameTime < start + chargeDuration)
        {
            Transform.Position += direction * (chargeSpeed * Time.DeltaTime);
            yield return null;
        }

        isCharging = false;
        animator?.SetBool("IsCharging", false);
        yield return new WaitForSeconds(chargeCooldown);
        canCharge = true;
    }

    /// <summary>A template without a body still flies: the shot gets one. Without a fire point the boss shoots from its centre.</summary>
    public void ShootBullet()
    {
        if (player == null || isCharging || bulletPrefab is null)
        {
            return;
        }

        Vector3 origin = firePoint == null ? Transform.Position : firePoint.Position;
        SceneObject? bullet = Instantiate(bulletPrefab, origin, Quaternion.Identity);
        if (bullet is null)
        {
            return;
        }

        // With the hero 3 right and 4 up from the origin, the length is 5, the direction (0.6,
        // 0.8) and the velocity at speed 10 (6, 8).
        Vector3 dir = DirectionBetween(origin, player.Position);
        Body2D body = bullet.GetComponent<Body2D>() ?? AddKinematicBody(bullet);
        body.Velocity = new Vector2(dir.X, dir.Y) * bulletSpeed;
        Destroy(bullet, BulletLifetime);
    }

    private static Body2D AddKinematicBody(SceneObject bullet)
    {
        Body2D body = bullet.AddComponent<Body2D>();
        body.BodyType = BodyType.Kinematic;
        return body;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (isCharging && collision.SceneObject.CompareTag("Player") && collision.SceneObject.GetComponent<Player>() is { } hero)
        {
            hero.TakeDamage(ChargeContactDamage);
        }
    }

    /// <summary>The bar goes with its boss, so it never shows a dead boss's last values.</summary>
    private void OnBossDeath()
    {
        if (EngineObject.IsAlive(HealthCanvas))
        {
            HealthCanvas!.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // Unsubscribes what Start subscribed, so the enemy's event no longer refers to this
        // controller.
        if (enemy is not null)
        {
            enemy.onDeath -= OnBossDeath;
        }
    }

    internal static Vector3 DirectionBetween(Vector3 from, Vector3 to)
    {
        Vector3 offset = to - from;
        float length = offset.Length();
        return length > DirectionEpsilon ? offset / length : Vector3.Zero;
    }
}

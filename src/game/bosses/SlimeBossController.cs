/*
 * Runs a boss's two attacks as timed routines on top of the Enemy on the same object, which keeps
 * health, walking and death. Start hooks the death event, shows the health bar and starts a delay
 * that unlocks both attacks. From then on Update starts a charge when the hero is close, while
 * BossLoop tries the acid attack on its own timer. Both attacks set isUsingSkill and stop Enemy's
 * walk through canMove, so one must hand both back before the other can begin.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Animation;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.Hero;

namespace Quellmarch.Game.Bosses;

/// <summary>
/// The slime boss, beside its <see cref="Enemy"/>: after a short delay it charges a nearby hero after a
/// one-second wind-up, and from a slow loop marks the hero's spot and leaves an acid pool there two seconds
/// later. It shows the shared boss health bar and hides it when it dies.
/// </summary>
public class SlimeBossController : Behaviour
{
    private static readonly Quaternion GroundTurn = Transform.FromEuler(90f, 0f, 180f);

    [RuntimeState]
    public Slider? healthSlider;
    [RuntimeState]
    public Label? healthText;
    [RuntimeState]
    public SceneObject? HealthCanvas;
    public Template? acidTrapPrefab;
    public Template? warningCirclePrefab;
    public float acidDamage = 3f;
    public float acidDuration = 5f;
    public float acidCooldown = 8f;
    public float warningDuration = 2f;
    public float chargeSpeed = 20f;
    public float chargeDuration = 1f;
    public float chargeCooldown = 5f;
    public float chargeDistanceThreshold = 8f;
    public float chargeDamage = 10f;
    public float chargeWarningDuration = 1f;
    private Transform? player;
    private Enemy? enemy;
    private Animator? animator;
    private bool canAcidAttack;
    private bool isCharging;
    private bool canCharge;
    private bool isUsingSkill;
    private float initialDelay = 3f;
    /// <summary>
    /// NaN equals no number, so no real health value can pass for one already shown.
    /// </summary>
    private float shownHealth = float.NaN;
    private SceneObject? warning;

    internal bool IsCharging => isCharging;

    internal bool IsUsingSkill => isUsingSkill;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
        animator = GetComponent<Animator>();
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

        StartRoutine(InitialDelay());
    }

    /// <summary>
    /// Enemy.TakeDamage reaches this method by its name, held there as a string, so renaming it
    /// here alone breaks that call.
    /// </summary>
    public void UpdateHealthUI()
    {
        if (enemy is not null)
        {
            BossHealthBar.Refresh(healthSlider, healthText, enemy.curhealth, enemy.health, ref shownHealth);
        }
    }

    protected override void Update()
    {
        UpdateHealthUI();
        if (isUsingSkill || isCharging || !canCharge || player == null)
        {
            return;
        }

        // The comparison is strict: at exactly 8 units no charge starts.
        if (Vector3.Distance(Transform.Position, player.Position) < chargeDistanceThreshold)
        {
            StartRoutine(ChargeAttack());
        }
    }

    private IEnumerator InitialDelay()
    {
        yield return new WaitForSeconds(initialDelay);
        canCharge = true;
        canAcidAttack = true;
        StartRoutine(BossLoop());
    }

    /// <summary>
    /// With the default values a charge takes 1 s of wind-up, 1 s of dash covering about 20 units,
    /// then 5 s of cooldown, so charges start at least 7 s apart.
    /// </summary>
    private IEnumerator ChargeAttack()
    {
        isCharging = true;
        canCharge = false;
        isUsingSkill = true;
        SetCanMove(false);
        animator?.SetBool("IsCharging", true);
        float windUpStart = Time.GameTime;
        Vector3 direction;
        while (true)
        {
            // Aim is refreshed before the time check, so the dash keeps the hero's latest position
            // and then no longer follows. Without a hero the direction is zero and the boss dashes
            // on the spot.
            direction = player == null ? Vector3.Zero : BossController.DirectionBetween(Transform.Position, player.Position);
            if (Time.GameTime >= windUpStart + chargeWarningDuration)
            {
                break;
            }

            // This facing holds because Enemy flips the sprite only while canMove is true.
            Transform.LocalScale = new Vector3(direction.X > 0f ? 1f : -1f, 1f, 1f);
            yield return null;
        }

        float start = Time.GameTime;
        while (Time.GameTime < start + chargeDuration)
        {
            Transform.Position += direction * (chargeSpeed * Time.DeltaTime);
            yield return null;
        }

        animator?.SetBool("IsCharging", false);
        isCharging = false;
        // Released before the cooldown, so an acid attack may start while the next charge is still
        // waiting.
        isUsingSkill = false;
        SetCanMove(true);
        yield return new WaitForSeconds(chargeCooldown);
        canCharge = true;
    }

    private IEnumerator BossLoop()
    {
        while (true)
        {
            yield return new WaitForSeconds(GameRandom.Range(3f, 5f));
            if (canAcidAttack && !isUsingSkill)
            {
                yield return StartRoutine(AcidAttack());
                yield return new WaitForSeconds(acidCooldown);
            }
            else
            {
                // A refused attempt costs this second plus a new 3 to 5 s roll, so the next try
                // comes 4 to 6 s later.
                yield return new WaitForSeconds(1f);
            }
        }
    }

    private IEnumerator AcidAttack()
    {
        canAcidAttack = false;
        isUsingSkill = true;
        SetCanMove(false);
        animator?.SetBool("IsAttacking", true);
        // The spot is fixed before the warning, so circle and pool share it and a hero who moves
        // away in time avoids the pool.
        Vector3 target = player == null ? Transform.Position : player.Position;
        warning = Instantiate(warningCirclePrefab, target, GroundTurn);
        yield return new WaitForSeconds(warningDuration);
        Destroy(warning);
        // Cleared so that OnDestroy only deals with a circle still on show.
        warning = null;
        SceneObject? pool = Instantiate(acidTrapPrefab, target, GroundTurn);
        if (pool?.GetComponent<AcidTrap>() is { } trap)
        {
            trap.damage = acidDamage;
            trap.duration = acidDuration;
        }

        animator?.SetBool("IsAttacking", false);
        SetCanMove(true);
        isUsingSkill = false;
        yield return new WaitForSeconds(acidCooldown);
        canAcidAttack = true;
    }

    private void SetCanMove(bool value)
    {
        if (enemy is not null)
        {
            enemy.canMove = value;
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        // isCharging is already true in the wind-up, so touching the boss then hurts as well.
        // Enemy's own contact damage is dealt separately.
        if (isCharging && collision.SceneObject.CompareTag("Player") && collision.SceneObject.GetComponent<Player>() is { } hero)
        {
            hero.TakeDamage(chargeDamage);
        }
    }

    private void OnBossDeath()
    {
        // The bar is shared and may be gone before the boss, hence the check.
        if (EngineObject.IsAlive(HealthCanvas))
        {
            HealthCanvas!.SetActive(false);
        }
    }

    /// <summary>A boss gone during its warning takes the warning along: no pool will follow it.</summary>
    protected override void OnDestroy()
    {
        if (enemy is not null)
        {
            enemy.onDeath -= OnBossDeath;
        }

        if (EngineObject.IsAlive(warning))
        {
            Destroy(warning);
        }
    }
}

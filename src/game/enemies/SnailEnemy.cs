/*
 * Runs a cycle of ready, withdrawn and recovering on top of the inherited enemy. TakeDamage starts
 * a withdrawal; Update ends it by timer, then counts down the recovery after which canShrink is
 * true again. isShrinked and canShrink together tell the phase, and canMove is switched with the
 * shell. Outside the shell, Update also drops trail pieces and feeds the snail's position to the
 * newest one, which draws it as a path.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// Withdraws into its shell at low health (still and immune for a while, each hit showing 0), then cannot
/// withdraw again for a while. A slowing or poisonous snail drops a trail piece every half second.
/// </summary>
public class SnailEnemy : Enemy
{
    public float shrinkHealthThreshold = 0.3f;
    public float shrinkDuration = 3f;
    public float shrinkCooldown = 5f;
    public SnailType snailType = SnailType.Normal;
    public Template? trailPrefab;
    public float trailSpawnInterval = 0.5f;
    public float trailDuration = 5f;
    public float slowEffect = 0.1f;
    public float poisonDamage = 2f;
    private bool isShrinked;
    private float shrinkTimer;
    private float cooldownTimer;
    private bool canShrink = true;
    private float lastTrailTime;
    private SceneObject? currentTrail;

    internal bool IsShrinked => isShrinked;

    internal bool CanShrink => canShrink;

    /// <summary>The wave growth has already set both healths alike, so for a fresh snail this changes nothing.</summary>
    protected override void Start()
    {
        Awake();
        animator ??= GetComponent<Engine.Animation.Animator>();
    }

    public override void TakeDamage(float currentDamage)
    {
        if (isShrinked)
        {
            DamagePopUp.Instance?.ShowDamage(0f, Transform.Position, DamageType.Normal);
            return;
        }

        base.TakeDamage(currentDamage);
        // Tested after the damage is passed on, so the shell does not block the hit that crosses
        // the threshold. With a health of 50 and the default 0.3, the snail withdraws at 15 or
        // less.
        if (curhealth / health <= shrinkHealthThreshold && canShrink && !isShrinked)
        {
            Withdraw();
        }
    }

    private void Withdraw()
    {
        canShrink = false;
        isShrinked = true;
        shrinkTimer = shrinkDuration;
        canMove = false;
        animator?.SetBool("IsShrinking", true);
    }

    private void ComeOut()
    {
        isShrinked = false;
        canMove = true;
        // The cooldown starts on coming out, so by default two withdrawals begin at least 3 + 5 =
        // 8 seconds apart.
        cooldownTimer = shrinkCooldown;
        animator?.SetBool("IsShrinking", false);
    }

    protected override void Update()
    {
        base.Update();
        if (isShrinked)
        {
            shrinkTimer -= Time.DeltaTime;
            if (shrinkTimer <= 0f)
            {
                ComeOut();
            }

            // Leaving here means a withdrawn snail neither drops a trail piece nor extends the
            // current one.
            return;
        }

        if (!canShrink)
        {
            cooldownTimer -= Time.DeltaTime;
            if (cooldownTimer <= 0f)
            {
                canShrink = true;
            }
        }

        float now = Time.GameTime;
        // The "or" joins only the two kinds inside the pattern, so canMove and the interval apply
        // to both: 0.4 s after its last piece, a slow snail drops nothing.
        if (snailType is SnailType.Slow or SnailType.Poison && canMove && now - lastTrailTime >= trailSpawnInterval)
        {
            Log.Info(NumberFormat.Compose(
                "Attempting to spawn trail for {0} snail. Can move: {1}, Time since last: {2}", snailType.ToString(), canMove, now - lastTrailTime));
            SpawnTrail();
            // Set even when no piece was made, which also limits the log line to one per interval.
            lastTrailTime = now;
        }

        if (currentTrail != null && currentTrail.GetComponent<SnailTrail>() is { } trail)
        {
            trail.AddPoint(Transform.Position);
        }
    }

    private void SpawnTrail()
    {
        if (trailPrefab is null)
        {
            return;
        }

        // Replacing currentTrail ends the former piece's path, but that piece stays until its own
        // removal. By default, about ten pieces lie behind a snail that keeps moving.
        currentTrail = Instantiate(trailPrefab, Transform.Position, Quaternion.Identity);
        if (currentTrail is null)
        {
            return;
        }

        currentTrail.GetComponent<SnailTrail>()?.Initialize(snailType, trailDuration, slowEffect, poisonDamage);
        Destroy(currentTrail, trailDuration);
    }
}

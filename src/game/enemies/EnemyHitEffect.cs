using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// The short white flash of a hit unit, through the sprite's "_HitEffect" and "_HitColor" properties.
/// A flash and its cooldown cannot be restarted or extended: at most one flash per 0.3 s.
/// </summary>
public class EnemyHitEffect : Behaviour
{
    private const string HitEffectProperty = "_HitEffect";
    private const string HitColorProperty = "_HitColor";

    private readonly Color hitColor = new(1f, 1f, 1f, 1f);
    private readonly float hitDuration = 0.1f;
    private readonly float cooldown = 0.2f;
    [KeptInPool]
    private PropertyBlock? mpb;
    private SpriteRenderer? enemyRenderer;
    private bool isHitActive;

    // The flash runs on game time in two waits, white then cooldown, kept here rather than in a routine
    // so that a crowd being hit allocates nothing.
    private bool flashing;
    private double waitEndsAt;
    private long startedInFrame = -1;

    internal bool IsHitActive => isHitActive;

    private double Now => World?.Clock.GameTime ?? 0d;

    protected override void Awake()
    {
        // A unit taken again from a pool keeps its block, emptied as a new one.
        mpb ??= new PropertyBlock();
        mpb.Clear();
        enemyRenderer = GetComponent<SpriteRenderer>();

        // The renderer's own block is made now, with the unit, rather than on its first hit in a fight.
        enemyRenderer?.SetPropertyBlock(mpb);

        // A crowd stands unhit most of the time: the frame call is only wanted while a flash or cooldown runs.
        UpdatesPaused = true;
    }

    public void showHitEffect()
    {
        if (isHitActive || !IsActiveAndEnabled)
        {
            return;
        }

        isHitActive = true;
        UpdatesPaused = false;
        flashing = true;
        SetHitEffect(1f);
        waitEndsAt = Now + hitDuration;
        startedInFrame = Time.FrameCount;
    }

    /// <summary>Each wait is over on the first frame after it began whose game time has reached its end.</summary>
    protected override void Update()
    {
        if (!isHitActive || startedInFrame == Time.FrameCount || Now < waitEndsAt)
        {
            return;
        }

        if (flashing)
        {
            flashing = false;
            SetHitEffect(0f);
            waitEndsAt = Now + cooldown;
            return;
        }

        isHitActive = false;
        UpdatesPaused = true;
    }

    private void SetHitEffect(float value)
    {
        if (enemyRenderer is null || mpb is null)
        {
            return;
        }

        enemyRenderer.GetPropertyBlock(mpb);
        mpb.SetFloat(HitEffectProperty, value);
        mpb.SetColor(HitColorProperty, hitColor);
        enemyRenderer.SetPropertyBlock(mpb);
    }

    protected override void OnDisable()
    {
        if (!isHitActive)
        {
            return;
        }

        SetHitEffect(0f);
        isHitActive = false;
        flashing = false;
        UpdatesPaused = true;
    }
}

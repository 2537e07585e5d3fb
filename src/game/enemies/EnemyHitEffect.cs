using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Routines;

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
    private WaitForSeconds? flashWait;
    private WaitForSeconds? cooldownWait;
    private PropertyBlock? mpb;
    private SpriteRenderer? enemyRenderer;
    private Routine? flashRoutine;
    private bool isHitActive;

    internal bool IsHitActive => isHitActive;

    protected override void Awake()
    {
        mpb = new PropertyBlock();
        enemyRenderer = GetComponent<SpriteRenderer>();
    }

    public void showHitEffect()
    {
        if (isHitActive)
        {
            return;
        }

        if (flashRoutine is not null)
        {
            StopRoutine(flashRoutine);
        }

        flashRoutine = StartRoutine(HitEffectRoutine());
    }

    private IEnumerator HitEffectRoutine()
    {
        isHitActive = true;
        SetHitEffect(1f);
        yield return flashWait ??= new WaitForSeconds(hitDuration);
        SetHitEffect(0f);
        yield return cooldownWait ??= new WaitForSeconds(cooldown);
        isHitActive = false;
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

        StopRoutine(flashRoutine);
        SetHitEffect(0f);
        isHitActive = false;
    }
}

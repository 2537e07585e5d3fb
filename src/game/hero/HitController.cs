using System.Collections;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Timing;

namespace Quellmarch.Game.Hero;

/// <summary>Pulses the sprite's "_Blend" in a 0.4 s triangle wave for a given time, then rests it at 0.</summary>
public class HitController : Behaviour
{
    private const string BlendProperty = "_Blend";

    private PropertyBlock? mpb;
    private SpriteRenderer? sr;

    protected override void Start()
    {
        mpb = new PropertyBlock();
        sr = GetComponent<SpriteRenderer>();
    }

    public void Flash(float duration) => StartRoutine(FlashRoutine(duration));

    /// <summary>The pulse at <paramref name="timer"/> seconds: up from 0 to 1 in 0.2 s and back down in the next 0.2 s.</summary>
    public static float Pulse(float timer)
    {
        float r = (timer * 5f) % 2f;
        return 1f - MathF.Abs(r - 1f);
    }

    private IEnumerator FlashRoutine(float duration)
    {
        float timer = 0f;
        while (timer < duration)
        {
            SetBlend(Pulse(timer));
            timer += Time.DeltaTime;
            yield return null;
        }

        SetBlend(0f);
    }

    // A sprite without a renderer has nothing to flash; the routine still runs its course quietly.
    private void SetBlend(float value)
    {
        if (sr is null || mpb is null)
        {
            return;
        }

        sr.GetPropertyBlock(mpb);
        mpb.SetFloat(BlendProperty, value);
        sr.SetPropertyBlock(mpb);
    }
}

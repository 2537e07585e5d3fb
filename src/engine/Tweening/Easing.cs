/*
 * Turns linear progress into eased progress; Tween.Goto calls it on each step and hands the result
 * to Apply.
 */
namespace Quellmarch.Engine.Tweening;

/// <summary>Evaluates easing curves on t in 0..1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow(-2f * t + 2f, 2f) / 2f);
            // Rises past 1 before settling: at t = 0.5, u is -0.5 and the result is 1 - 0.338 +
            // 0.425, about 1.088.
            case Ease.OutBack:
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            case Ease.OutCubic:
                float c = 1f - t;
                return 1f - c * c * c;
            default:
                return 1f - (1f - t) * (1f - t);
        }
    }
}

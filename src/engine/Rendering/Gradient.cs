/*
 * Blends colour keys and alpha keys as two independent tracks, which may differ in number and
 * times. SetKeys refills both lists in time order, and Evaluate relies on that order, so code that
 * edits the public lists directly must keep it.
 */
using Quellmarch.Engine.Maths;

namespace Quellmarch.Engine.Rendering;

/// <summary>Colour and opacity along 0..1, each interpolated linearly between its keys (sorted by time).</summary>
public sealed class Gradient
{
    public List<GradientColorKey> colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];

    public List<GradientAlphaKey> alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // Sorted by hand: this runs every frame for a growing trail and must not allocate.
        colorKeys.Clear();
        foreach (GradientColorKey key in colors)
        {
            int i = colorKeys.Count;
            // The strict comparison leaves keys with equal times in the order given.
            while (i > 0 && colorKeys[i - 1].time > key.time)
            {
                i--;
            }

            colorKeys.Insert(i, key);
        }

        alphaKeys.Clear();
        foreach (GradientAlphaKey key in alphas)
        {
            int i = alphaKeys.Count;
            while (i > 0 && alphaKeys[i - 1].time > key.time)
            {
                i--;
            }

            alphaKeys.Insert(i, key);
        }
    }

    public Color Evaluate(float time)
    {
        Color rgb = Color.White;
        if (colorKeys.Count > 0)
        {
            int i = 0;
            // Stops at the segment whose end is not before the time. Two keys at 0.5 make a hard
            // step: 0.5 itself gives the first, anything later the second.
            while (i < colorKeys.Count - 1 && colorKeys[i + 1].time < time)
            {
                i++;
            }

            GradientColorKey a = colorKeys[i];
            // Past the last key both ends are the same key, so its colour holds.
            GradientColorKey b = colorKeys[Math.Min(i + 1, colorKeys.Count - 1)];
            rgb = Color.Lerp(a.color, b.color, Fraction(a.time, b.time, time));
        }

        float alpha = 1f;
        if (alphaKeys.Count > 0)
        {
            int i = 0;
            while (i < alphaKeys.Count - 1 && alphaKeys[i + 1].time < time)
            {
                i++;
            }

            GradientAlphaKey a = alphaKeys[i];
            GradientAlphaKey b = alphaKeys[Math.Min(i + 1, alphaKeys.Count - 1)];
            alpha = a.alpha + ((b.alpha - a.alpha) * Fraction(a.time, b.time, time));
        }

        // Opacity comes from the alpha track alone; the colour keys' own alpha is overwritten.
        return rgb with { A = alpha };
    }

    /// <summary>
    /// From 0.2 to 0.6, time 0.3 gives 0.25. Keys at the same time give 0 instead of dividing by
    /// zero.
    /// </summary>
    private static float Fraction(float from, float to, float time) => to > from ? Math.Clamp((time - from) / (to - from), 0f, 1f) : 0f;
}

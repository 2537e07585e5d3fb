/*
 * Builds a random path in Begin and walks it in Apply, one straight segment after another. Begin
 * must run first, as it captures the origin and fills the points; a restart runs it again and so
 * shakes along a new path. Each step writes origin plus offset, which overwrites other changes to
 * the local position during the shake.
 */
using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Tweening;

/// <summary>
/// Moves through a chain of random offsets around the start position and back to it. Each offset turns
/// from the previous direction by up to the randomness angle; with fade-out the offsets shrink to zero.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform target;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool snapping;
    private readonly bool fadeOut;
    private Vector3 origin;
    private Vector3[] points = [];

    public ShakeTween(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(target, duration)
    {
        this.target = target;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        // Linear spends equal time on each segment, which keeps the shake rate even.
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        origin = target.LocalPosition;
        // A vibrato of 10 over 0.45 s gives 4.5, rounded up to 5 segments; the minimum is 2.
        int count = Math.Max(2, (int)MathF.Ceiling(vibrato * Duration));
        points = new Vector3[count + 1];
        float angle = Randomness.GameRandom.Range(0f, 360f);
        for (int i = 0; i < count; i++)
        {
            float falloff = fadeOut ? 1f - (float)i / count : 1f;
            // The half turn sends each offset back across the origin: randomness 0 alternates
            // between two opposite directions, 180 allows any.
            angle += 180f + Randomness.GameRandom.Range(-randomness, randomness);
            float radians = angle * (MathF.PI / 180f);
            points[i] = new Vector3(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y, 0f) * falloff;
        }

        points[count] = Vector3.Zero;
    }

    protected override void Apply(float t, float eased)
    {
        float position = eased * (points.Length - 1);
        // At eased 1 the position equals the segment count, so the cap keeps the index on the last
        // segment.
        int index = Math.Min((int)position, points.Length - 2);
        Vector3 previous = index == 0 ? Vector3.Zero : points[index - 1];
        Vector3 offset = Vector3.Lerp(previous, points[index], position - index);
        // The last segment leads to a random point, so the end is forced onto the origin.
        if (t >= 1f)
        {
            offset = Vector3.Zero;
        }

        if (snapping)
        {
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        }

        target.LocalPosition = origin + offset;
    }
}

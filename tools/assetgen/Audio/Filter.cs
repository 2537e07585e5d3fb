/*
 * Splits a signal into low, band and high outputs, one sample per call to Step; the state carries
 * over between calls, so separate signals need separate instances.
 */
namespace Quellmarch.AssetGen.Audio;

/// <summary>Chamberlin state-variable filter; the cutoff may move every sample.</summary>
internal sealed class Filter
{
    private float _low;
    private float _band;

    public float Low => _low;

    public float Band => _band;

    public float High { get; private set; }

    public void Step(float input, float cutoffHz, float q = 0.7f)
    {
        // The clamp keeps this coefficient at 1 or less: a cutoff of Sr / 6 (7350 Hz) gives 2 *
        // sin(pi / 6) = 1.
        float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(cutoffHz, 10f, Dsp.Sr / 6f) / Dsp.Sr);
        float damp = 1f / q;
        _low += f * _band;
        High = input - _low - (damp * _band);
        _band += f * High;
    }
}

/*
 * Synthesises the short mono effects, each method on its own and with all state in locals, so they
 * can run in parallel. A method allocates a buffer, sums its layers sample by sample with t in
 * seconds, and ends in Dsp.MasterEffect, which sets loudness, limits peaks and fades the ends;
 * levels inside a method therefore only balance its layers. Sliding pitches are summed into a
 * phase counted in cycles, since frequency times t would distort the slide. Where noise is used,
 * the seed and the order of draws fix the output, so an added draw alters everything after it.
 */
using Quellmarch.AssetGen.Core;

namespace Quellmarch.AssetGen.Audio;

/// <summary>The short effects, each a few lines of envelopes, noise, FM and filters.</summary>
internal static class SoundEffects
{
    /// <summary>A wet pop that drops in pitch: something soft bursting.</summary>
    public static float[] EnemyDie()
    {
        var x = Dsp.Buffer(0.45f);
        var rng = new Rng(101);
        var f = new Filter();
        float phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            // The pitch falls from 570 Hz towards 90 Hz and has reached about 267 Hz after 0.05 s.
            float hz = 90f + (480f * MathF.Exp(-t / 0.05f));
            phase += hz / Dsp.Sr;
            float body = MathF.Sin(Dsp.Tau * phase) * Dsp.Perc(t, 0.004f, 0.09f);
            // The noise darkens along with the pitch, its centre sliding from 2000 Hz towards 200
            // Hz.
            f.Step((rng.NextFloat() * 2) - 1, 1800f * MathF.Exp(-t / 0.12f) + 200f, 2f);
            float splat = f.Band * Dsp.Perc(t, 0.002f, 0.07f) * 1.2f;
            x[i] = body + splat;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>Bow string twang plus the hiss of the shaft leaving.</summary>
    public static float[] Arrow()
    {
        var x = Dsp.Buffer(0.32f);
        var rng = new Rng(202);
        var f = new Filter();
        float phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            phase += (210f - (60f * t)) / Dsp.Sr;
            // The overtone at 2.01 times the phase is slightly off the octave, so it drifts
            // against the fundamental.
            float twang = (MathF.Sin(Dsp.Tau * phase) + (0.35f * MathF.Sin(Dsp.Tau * phase * 2.01f))) * Dsp.Perc(t, 0.002f, 0.06f);
            // Over the 0.32 s buffer the centre drops from 4200 to about 1320 Hz. A longer buffer
            // would bring it to zero near 0.47 s, where the filter's 10 Hz floor takes over.
            f.Step((rng.NextFloat() * 2) - 1, 4200f - (9000f * t), 3f);
            // Perc returns 0 for negative time, so subtracting 0.01 delays the hiss until just
            // after the string.
            float whoosh = f.Band * Dsp.Perc(t - 0.01f, 0.03f, 0.07f) * 1.4f;
            x[i] = (0.7f * twang) + whoosh;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A deep thump under rumbling, darkening noise.</summary>
    public static float[] Boom()
    {
        var x = Dsp.Buffer(1.1f);
        var rng = new Rng(303);
        var f = new Filter();
        float phase = 0;
        float crackle = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            phase += (38f + (90f * MathF.Exp(-t / 0.08f))) / Dsp.Sr;
            float thump = MathF.Sin(Dsp.Tau * phase) * Dsp.Perc(t, 0.003f, 0.22f);
            f.Step((rng.NextFloat() * 2) - 1, 150f + (3800f * MathF.Exp(-t / 0.1f)), 0.8f);
            float rumble = f.Low * Dsp.Perc(t, 0.004f, 0.3f) * 1.3f;
            // The chance of a new crackle is 4% per sample at the start and shrinks with the same
            // 0.3 s decay as its strength, so the crackles get both rarer and weaker.
            if (rng.NextFloat() < 0.002f * MathF.Exp(-t / 0.3f) * 20f)
            {
                crackle = 0.5f * MathF.Exp(-t / 0.3f);
            }

            // Each crackle halves in about ten samples; a new one resets the level instead of
            // adding to it, which caps it at 0.5.
            crackle *= 0.93f;
            x[i] = thump + rumble + (crackle * ((rng.NextFloat() * 2) - 1));
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A bomber going off: a hiss of the fuse cut short by a dry crack and a longer, lower roll.</summary>
    public static float[] Explosion()
    {
        var x = Dsp.Buffer(1.4f);
        var rng = new Rng(515);
        var hiss = new Filter();
        var roll = new Filter();
        float phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            // A single draw per sample feeds the hiss, the crack and the roll.
            float noise = (rng.NextFloat() * 2) - 1;
            hiss.Step(noise, 6000f, 0.5f);
            // The fuse swells linearly and stops dead at 0.08 s, the moment the blast takes over.
            // That time appears in several lines below and has to change in all of them.
            float fuse = t < 0.08f ? hiss.High * 0.25f * (t / 0.08f) : 0f;
            // Time since the blast, held at 0 during the fuse, so the pitch and filter sweeps
            // below wait at their starting values.
            float after = MathF.Max(t - 0.08f, 0f);
            phase += (30f + (70f * MathF.Exp(-after / 0.12f))) / Dsp.Sr;
            float crack = t >= 0.08f ? noise * Dsp.Perc(after, 0.001f, 0.05f) * 0.9f : 0f;
            roll.Step(noise, 90f + (2400f * MathF.Exp(-after / 0.18f)), 0.7f);
            float body = t >= 0.08f ? (roll.Low * 1.5f * Dsp.Perc(after, 0.006f, 0.5f)) + (MathF.Sin(Dsp.Tau * phase) * Dsp.Perc(after, 0.004f, 0.3f)) : 0f;
            x[i] = fuse + crack + body;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A rising swish with a short metallic ring (FM, inharmonic ratio).</summary>
    public static float[] Sword()
    {
        var x = Dsp.Buffer(0.4f);
        var rng = new Rng(404);
        var f = new Filter();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            // The sweep climbs from 900 to 7300 Hz over 0.4 s, just under the 7350 Hz at which
            // Filter clamps; a steeper or longer one would flatten out.
            f.Step((rng.NextFloat() * 2) - 1, 900f + (16000f * t), 4f);
            // Half a sine wave over 0.18 s; the clamp holds it at its end, so the swish stays
            // silent instead of swinging back.
            float swish = f.Band * MathF.Sin(MathF.PI * Math.Clamp(t / 0.18f, 0, 1)) * 1.6f;
            // The modulation depth starts at 2.2 and fades with a 0.05 s time constant, so the
            // clang settles into a plain 1860 Hz tone.
            float ring = MathF.Sin((Dsp.Tau * 1860f * t) + (2.2f * MathF.Exp(-t / 0.05f) * MathF.Sin(Dsp.Tau * 2630f * t)));
            ring *= Dsp.Perc(t - 0.06f, 0.003f, 0.09f) * 0.45f;
            x[i] = swish + ring;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A buzzing zap broken into crackles: a jittery saw through a moving band-pass.</summary>
    public static float[] Lightning()
    {
        var x = Dsp.Buffer(0.85f);
        var rng = new Rng(505);
        var f = new Filter();
        var hp = new Filter();
        float phase = 0;
        float gate = 1;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            // The gate is redrawn every 600 samples, about 14 ms: seven times in ten it is fully
            // open, otherwise it lets 15% through.
            if (i % 600 == 0)
            {
                gate = rng.NextFloat() < 0.7f ? 1f : 0.15f;
            }

            // The frequency is drawn anew for each sample between 70 and 110 Hz, which roughens
            // the buzz around an average of 90 Hz.
            phase += (70f + (40f * rng.NextFloat())) / Dsp.Sr;
            float buzz = Dsp.Saw(phase);
            float noise = (rng.NextFloat() * 2) - 1;
            f.Step((0.6f * buzz) + noise, 2500f + (1500f * MathF.Sin(Dsp.Tau * 9f * t)), 1.5f);
            // A second filter takes the band output and keeps what lies above roughly 300 Hz,
            // removing the low hum of the saw.
            hp.Step(f.Band, 300f);
            float strike = Dsp.Perc(t, 0.002f, 0.04f) * noise;
            x[i] = (hp.High * gate * Dsp.Perc(t, 0.005f, 0.3f) * 1.4f) + strike;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A gust: band-passed noise whose centre wanders, swelling in and out, with a faint whistle.</summary>
    public static float[] Wind()
    {
        var x = Dsp.Buffer(1.2f);
        var rng = new Rng(606);
        var f = new Filter();
        float whistle = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            // The 1.2 here is the buffer length, so the swell reaches zero as the sound ends;
            // change both together. Squaring makes the rise and fall gentler at the ends.
            float swell = MathF.Sin(MathF.PI * t / 1.2f);
            swell *= swell;
            float centre = 500f + (400f * MathF.Sin((Dsp.Tau * 1.3f * t) + 0.5f)) + (300f * t);
            f.Step((rng.NextFloat() * 2) - 1, centre, 5f);
            // The whistle follows the wandering centre one octave higher.
            whistle += centre * 2f / Dsp.Sr;
            x[i] = ((f.Band * 2.2f) + (0.08f * MathF.Sin(Dsp.Tau * whistle))) * swell;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>Pick-up chime: two quick rising bell notes.</summary>
    public static float[] Eat()
    {
        var x = Dsp.Buffer(0.36f);
        float[] notes = [76f, 83f];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            float v = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                // Each note has its own clock, the second starting 0.08 s after the first while
                // that one still rings.
                float tn = t - (n * 0.08f);
                if (tn < 0)
                {
                    continue;
                }

                float hz = Dsp.MidiToHz(notes[n]);
                // The modulator runs at exactly twice the note's frequency, so the overtones stay
                // harmonic; its fading depth makes the strike bright and the tail pure.
                float mod = 1.2f * MathF.Exp(-tn / 0.06f) * MathF.Sin(Dsp.Tau * hz * 2f * tn);
                v += MathF.Sin((Dsp.Tau * hz * tn) + mod) * Dsp.Perc(tn, 0.003f, 0.09f);
            }

            x[i] = v;
        }

        return Dsp.MasterEffect(x);
    }

    /// <summary>A short wooden tick.</summary>
    public static float[] ButtonClick()
    {
        var x = Dsp.Buffer(0.07f);
        var rng = new Rng(707);
        var f = new Filter();
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / Dsp.Sr;
            f.Step((rng.NextFloat() * 2) - 1, 3200f, 2f);
            float tone = MathF.Sin(Dsp.Tau * 1250f * t) * Dsp.Perc(t, 0.0008f, 0.012f);
            // The noise dies about three times faster than the tone, so it only colours the onset.
            float tick = f.Band * Dsp.Perc(t, 0.0005f, 0.004f) * 1.5f;
            x[i] = tone + tick;
        }

        return Dsp.MasterEffect(x);
    }
}

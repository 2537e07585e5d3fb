/*
 * Renders the looping background track as interleaved stereo samples. FallingLeaves walks the
 * chord table bar by bar, and each part adds its voices straight into a LoopBuffer, where whatever
 * runs past the last frame wraps to the start. Pad, bass and drums go to one buffer; the arpeggio
 * and the melody go to a second one that passes through the echo before the two are mixed,
 * normalised and interleaved. Times are in seconds until Frame turns them into sample positions,
 * and pitches are MIDI notes until Dsp.MidiToHz converts them.
 */
using Quellmarch.AssetGen.Core;

namespace Quellmarch.AssetGen.Audio;

/// <summary>
/// "Falling Leaves": 24 bars of 4/4 at 90 bpm (exactly 64 s) in A minor. A plucked harp arpeggio,
/// a soft pad, a round bass, a breathy flute melody and brushed percussion, rendered around the loop.
/// </summary>
internal static class Music
{
    private const float Bpm = 90f;
    private const int Bars = 24;
    private const float Beat = 60f / Bpm;

    // Root (MIDI) and chord tones as intervals above it, one chord per bar.
    private static readonly (int Root, int[] Tones)[] Chords = BuildChords();

    /// <summary>
    /// Returns left and right samples alternating, two per frame, which is why the catalog declares
    /// this sound with two channels.
    /// </summary>
    public static float[] FallingLeaves()
    {
        // 24 bars * 4 beats * 2/3 s = 64 s, or 2,822,400 frames. This is the wrap point of the
        // loop, so it must cover whole bars or the rhythm would stumble at the join.
        int frames = (int)MathF.Round(Bars * 4 * Beat * Dsp.Sr);
        var dry = new LoopBuffer(frames);
        var send = new LoopBuffer(frames);
        var rng = new Rng(9001);

        for (int bar = 0; bar < Bars; bar++)
        {
            // The table needs at least Bars entries; a shorter one would fail here with an index
            // error.
            var (root, tones) = Chords[bar];
            float barStart = bar * 4 * Beat;
            Pad(dry, barStart, root, tones);
            Bass(dry, barStart, root, bar);
            Arpeggio(send, barStart, root, tones, bar);
            Drums(dry, barStart, bar, rng);
        }

        Melody(send);
        // Echo returns its input plus the repeats, so this one mix carries the direct sound of
        // harp and flute as well. Three quarters of a beat is 0.5 s, or 22,050 frames. It has to
        // run after both parts are written, because it works on the finished buffer.
        var wet = send.Echo(Beat * 0.75f, 0.38f, 0.45f);
        dry.Mix(wet, 1f);

        var stereo = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            stereo[2 * i] = dry.Left[i];
            stereo[(2 * i) + 1] = dry.Right[i];
        }

        // One gain is applied to both channels, so the stereo balance survives. It also means that
        // the gains inside the parts only set their levels relative to each other: doubling them
        // all would change nothing here.
        Dsp.Normalise(stereo, 0.84f);
        return stereo;
    }

    /// <summary>
    /// Each row is eight bars, matching the 32-beat sections in Melody. The third row starts like
    /// the first and departs from it at its fifth bar, where the melody switches to its ending;
    /// change chords and notes together.
    /// </summary>
    private static (int, int[])[] BuildChords()
    {
        int[] minor = [0, 3, 7];
        int[] major = [0, 4, 7];
        const int a = 57, c = 60, d = 62, e = 64, f = 65, g = 67;
        var am = (a, minor);
        // Subtracting 12 drops F, G and E an octave, which keeps the roots between 52 and 62. Bass
        // relies on this range when it picks its own octave.
        var fM = (f - 12, major);
        var cM = (c, major);
        var gM = (g - 12, major);
        var eM = (e - 12, major);
        var dm = (d, minor);
        return
        [
            am, fM, cM, gM, am, fM, gM, eM,
            dm, am, fM, cM, dm, am, eM, eM,
            am, fM, cM, gM, fM, gM, am, am,
        ];
    }

    /// <summary>
    /// Rounds to the nearest sample. The result may lie beyond the end of the loop, since
    /// LoopBuffer.Add wraps it.
    /// </summary>
    private static int Frame(float seconds) => (int)MathF.Round(seconds * Dsp.Sr);

    /// <summary>
    /// Holds the chord for a whole bar, with one filtered voice per chord tone.
    /// </summary>
    private static void Pad(LoopBuffer buf, float start, int root, int[] tones)
    {
        float length = 4 * Beat;
        // The extra 1.2 s lets the release ring under the next bar; by then it has decayed to
        // exp(-1.2 / 0.35), about 3% of full level.
        int n = Frame(length + 1.2f);
        for (int v = 0; v < tones.Length; v++)
        {
            float hz = Dsp.MidiToHz(root + tones[v]);
            // Three tones land at -0.5, 0 and 0.5. A fourth would sit at 1, the far right edge.
            float pan = (v - 1) * 0.5f;
            var lp = new Filter();
            for (int i = 0; i < n; i++)
            {
                float t = i / Dsp.Sr;
                float env = MathF.Min(1f, t / 0.6f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.35f));
                // The second saw runs 0.4% sharp and starts 0.3 of a cycle later, so the pair
                // drifts in and out of phase and sounds thicker than one saw.
                float s = Dsp.Saw(hz * t) + Dsp.Saw(hz * 1.004f * t + 0.3f);
                // The cutoff sways between 650 and 1150 Hz once every 4 s, counted from the start
                // of the bar.
                lp.Step(s, 900f + (250f * MathF.Sin(Dsp.Tau * 0.25f * t)), 0.8f);
                buf.Add(Frame(start) + i, lp.Low * env * 0.035f, pan);
            }
        }
    }

    private static void Bass(LoopBuffer buf, float start, int root, int bar)
    {
        // Semitones above the bass root: even bars stay on the root with one fifth, odd bars climb
        // through the fifth to the octave.
        int[] pattern = bar % 2 == 0 ? [0, 0, 7, 0] : [0, 7, 12, 7];
        float[] times = [0f, 1.5f, 2f, 3f];
        for (int k = 0; k < times.Length; k++)
        {
            // Roots below 57 are lowered by one octave instead of two, so the line stays in a
            // narrow range: A goes from 57 to 33, while F goes from 53 to 41 rather than 29.
            float hz = Dsp.MidiToHz(root - 24 + pattern[k] + (root < 57 ? 12 : 0));
            // A note lasts until the next one starts, and the last until beat 4, giving 1.5, 0.5,
            // 1 and 1 beats.
            float dur = (k + 1 < times.Length ? times[k + 1] : 4f) - times[k];
            int n = Frame((dur * Beat) + 0.15f);
            for (int i = 0; i < n; i++)
            {
                float t = i / Dsp.Sr;
                // The second factor stays at 1 for the length of the note, then falls linearly to
                // zero over the added 0.15 s, so the cut at n makes no click.
                float env = Dsp.Perc(t, 0.01f, 0.5f) * MathF.Min(1f, MathF.Max(0f, ((dur * Beat) + 0.15f - t) / 0.15f));
                float s = (0.7f * MathF.Sin(Dsp.Tau * hz * t)) + (0.3f * Dsp.Triangle(hz * t));
                buf.Add(Frame(start + (times[k] * Beat)) + i, s * env * 0.28f, 0f);
            }
        }
    }

    /// <summary>
    /// Plays eight half-beat notes, an octave above the chord; every fourth bar uses a different
    /// order.
    /// </summary>
    private static void Arpeggio(LoopBuffer buf, float start, int root, int[] tones, int bar)
    {
        int[] order = bar % 4 == 3 ? [0, 1, 2, 3, 2, 1, 2, 3] : [0, 2, 1, 2, 3, 2, 1, 2];
        for (int k = 0; k < 8; k++)
        {
            int idx = order[k];
            // Index 3 is not in tones, which has three entries; it stands for the root an octave
            // up and has to be caught before the lookup.
            int note = root + (idx == 3 ? 12 : tones[idx]) + 12;
            // The seed differs for each note of the piece, from 17 up to 208, so repeated pitches
            // do not start from identical noise, yet each run gives the same result.
            var rng = new Rng((ulong)((bar * 8) + k + 17));
            Pluck(buf, start + (k * Beat / 2), Dsp.MidiToHz(note), k % 2 == 0 ? 0.16f : 0.11f, -0.35f, rng);
        }
    }

    /// <summary>Karplus–Strong string: a burst of seeded noise in a damped delay line.</summary>
    private static void Pluck(LoopBuffer buf, float start, float hz, float gain, float pan, Rng rng)
    {
        // The delay length sets the pitch and must be a whole number of samples, so tuning is
        // approximate: 440 Hz needs 100.2 samples, gets 100 and sounds at 441 Hz. At least two
        // cells are kept so that a cell and its neighbour differ.
        int period = Math.Max(2, (int)MathF.Round(Dsp.Sr / hz));
        var line = new float[period];
        for (int i = 0; i < period; i++)
        {
            line[i] = (rng.NextFloat() * 2) - 1;
        }

        int n = Frame(1.6f);
        int at = 0;
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float cur = line[at];
            int next = (at + 1) % period;
            // Averaging neighbours dulls the high partials first, as on a real string. The weights
            // add up to 0.994, so even the slowest partials die away.
            line[at] = 0.497f * (cur + line[next]);
            at = next;
            // Softens only what is heard; the smoothed value is not fed back into the line.
            prev = (0.6f * cur) + (0.4f * prev);
            // A linear fade over the last 2000 samples, about 45 ms, hides the cut at n.
            float tail = i > n - 2000 ? (n - i) / 2000f : 1f;
            buf.Add(Frame(start) + i, prev * gain * tail, pan);
        }
    }

    /// <summary>
    /// Kick on the first and third beats, brush on the other two, a quiet high brush on every half
    /// beat, and one extra stroke at the end of each fourth bar.
    /// </summary>
    private static void Drums(LoopBuffer buf, float start, int bar, Rng rng)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            float t0 = start + (beat * Beat);
            if (beat % 2 == 0)
            {
                Kick(buf, t0);
            }
            else
            {
                Brush(buf, t0, 0.13f, 0.09f, 1800f, rng);
            }

            Brush(buf, t0 + (Beat / 2), 0.05f, 0.03f, 7000f, rng);
            if (bar % 4 == 3 && beat == 3)
            {
                Brush(buf, t0 + (Beat * 0.75f), 0.07f, 0.05f, 2400f, rng);
            }
        }
    }

    private static void Kick(LoopBuffer buf, float start)
    {
        int n = Frame(0.35f);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Dsp.Sr;
            // Phase counts cycles and is summed sample by sample, because the pitch slides from
            // 118 Hz towards 48 Hz; multiplying the current frequency by t would bend the sweep.
            phase += (48f + (70f * MathF.Exp(-t / 0.04f))) / Dsp.Sr;
            float env = Dsp.Perc(t, 0.002f, 0.09f) * MathF.Min(1f, (0.35f - t) / 0.05f);
            buf.Add(Frame(start) + i, MathF.Sin(Dsp.Tau * phase) * env * 0.32f, 0f);
        }
    }

    private static void Brush(LoopBuffer buf, float start, float gain, float decay, float centre, Rng rng)
    {
        // After six decay times the exponential is down to about 0.25%, and the linear factor
        // below takes it to zero.
        int n = Frame(decay * 6);
        var f = new Filter();
        for (int i = 0; i < n; i++)
        {
            float t = i / Dsp.Sr;
            f.Step((rng.NextFloat() * 2) - 1, centre, 1.2f);
            float env = Dsp.Perc(t, 0.003f, decay) * (1f - (i / (float)n));
            buf.Add(Frame(start) + i, f.Band * env * gain, 0.25f);
        }
    }

    private static void Melody(LoopBuffer buf)
    {
        // (bar, beat, length in beats, MIDI note); the third section repeats the first with a new ending.
        var a = new (float Beat, float Len, int Note)[]
        {
            (0, 1.5f, 76), (1.5f, 0.5f, 74), (2, 1, 72), (3, 1, 71),
            (4, 2, 72), (6, 1, 69), (7, 1, 72),
            (8, 1.5f, 74), (9.5f, 0.5f, 72), (10, 1, 71), (11, 1, 67),
            (12, 3, 71), (15, 1, 74),
            (16, 1.5f, 76), (17.5f, 0.5f, 74), (18, 1, 72), (19, 1, 76),
            (20, 1, 77), (21, 1, 76), (22, 1, 74), (23, 1, 72),
            (24, 1.5f, 74), (25.5f, 0.5f, 72), (26, 1, 71), (27, 1, 74),
            (28, 3, 68), (31, 1, 71),
        };
        // Beat counts from the start of the section, not of the bar, so 16 is the first beat of
        // its fifth bar.
        var b = new (float Beat, float Len, int Note)[]
        {
            (0, 2, 74), (2, 1, 77), (3, 1, 76),
            (4, 2, 76), (6, 1, 72), (7, 1, 69),
            (8, 1, 72), (9, 1, 74), (10, 1, 76), (11, 1, 77),
            (12, 3, 79), (15, 1, 76),
            (16, 2, 77), (18, 1, 74), (19, 1, 72),
            (20, 2, 72), (22, 1, 76), (23, 1, 81),
            (24, 1.5f, 80), (25.5f, 0.5f, 76), (26, 2, 74),
            (28, 3, 71), (31, 1, 76),
        };
        var ending = new (float Beat, float Len, int Note)[]
        {
            (16, 1, 77), (17, 1, 76), (18, 1, 74), (19, 1, 72),
            (20, 1.5f, 74), (21.5f, 0.5f, 72), (22, 1, 71), (23, 1, 74),
            (24, 4, 69), (28, 2, 72), (30, 2, 71),
        };

        Play(buf, a, 0);
        Play(buf, b, 32);
        // The first four bars of section a return; the cut at beat 16 leaves room for the ending,
        // whose notes begin there. Both calls use the same offset of 64 beats.
        Play(buf, a.Where(n => n.Beat < 16).ToArray(), 64);
        Play(buf, ending, 64);
    }

    private static void Play(LoopBuffer buf, (float Beat, float Len, int Note)[] notes, float offsetBeats)
    {
        // The seed for the breath noise comes from the section's position: 5, 37 or 69.
        var rng = new Rng((ulong)(offsetBeats + 5));
        foreach (var (beat, len, note) in notes)
        {
            Flute(buf, (offsetBeats + beat) * Beat, len * Beat, Dsp.MidiToHz(note), rng);
        }
    }

    private static void Flute(LoopBuffer buf, float start, float length, float hz, Rng rng)
    {
        // The extra 0.3 s holds the release, which starts 0.05 s before the nominal end and so
        // overlaps the next note.
        int n = Frame(length + 0.3f);
        var breath = new Filter();
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Dsp.Sr;
            float attack = MathF.Min(1f, t / 0.06f);
            float release = t < length - 0.05f ? 1f : MathF.Exp(-(t - length + 0.05f) / 0.08f);
            // Vibrato of at most 0.4% grows in over the first 0.4 s, so short notes stay nearly
            // straight.
            float vibrato = 1f + (0.004f * MathF.Min(1f, t / 0.4f) * MathF.Sin(Dsp.Tau * 5.2f * t));
            phase += hz * vibrato / Dsp.Sr;
            // The overtones use whole multiples of the same phase, so they follow the vibrato
            // exactly.
            float tone = MathF.Sin(Dsp.Tau * phase) + (0.18f * MathF.Sin(Dsp.Tau * phase * 2)) + (0.06f * MathF.Sin(Dsp.Tau * phase * 3));
            breath.Step((rng.NextFloat() * 2) - 1, hz * 2, 4f);
            float s = (tone + (0.25f * breath.Band)) * attack * release * (1f - (0.15f * MathF.Min(1f, t / length)));
            buf.Add(Frame(start) + i, s * 0.19f, 0.2f);
        }
    }
}

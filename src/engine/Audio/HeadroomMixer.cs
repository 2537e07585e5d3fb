using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Audio;

/// <summary>
/// Sits in front of a sound backend and keeps the mix from clipping: music (the looping voices) plays
/// at <see cref="MusicGain"/> so hits read over it, and whenever the peaks of all voices sounding at once
/// could add up past <see cref="Ceiling"/>, the effects are turned down together until they cannot. A
/// sum of peaks below full scale keeps every sample below it, however the sounds line up.
/// </summary>
public sealed class HeadroomMixer : IAudioBackend
{
    /// <summary>The loudest the summed peaks may reach (about −0.4 dB).</summary>
    public const float Ceiling = 0.95f;

    /// <summary>Music sits 12 dB down: the hits (mono, so also quieter per speaker) then read over it.</summary>
    public const float MusicGain = 0.25f;

    private readonly IAudioBackend inner;
    private readonly Func<double> clock;
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Dictionary<AudioClip, float> peaks = [];
    private readonly List<int> ended = [];
    private float effectScale = 1f;

    public HeadroomMixer(IAudioBackend inner, Func<double> realClock)
    {
        this.inner = inner;
        clock = realClock;
    }

    /// <summary>The factor the effects play at now (1 unless many loud ones sound together).</summary>
    public float EffectScale => effectScale;

    /// <summary>What the backend was asked to play a voice at, after the bus gain and the limiter.</summary>
    public float OutputVolume(int voice) => voices.TryGetValue(voice, out Voice v) ? Output(v) : 0f;

    /// <summary>The clip's loudest sample in 0..1 (1 for a file that does not tell it).</summary>
    public float PeakOf(AudioClip clip)
    {
        if (!peaks.TryGetValue(clip, out float peak))
        {
            peak = MediaHeaders.Peak(clip.FilePath);
            peaks[clip] = peak;
        }

        return peak;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        SweepEnded();
        var voice = new Voice(PeakOf(clip), Math.Clamp(volume, 0f, 1f), loop);
        voice.Timer.Start(clock(), clip.Length, loop);
        float scale = ScaleWith(voice);
        int id = inner.Play(clip, loop ? voice.Volume * MusicGain : voice.Volume * scale, loop);
        voices[id] = voice;
        Apply(scale, except: id);
        return id;
    }

    public void Stop(int voice)
    {
        voices.Remove(voice);
        inner.Stop(voice);
        Rebalance();
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out Voice v))
        {
            v.Timer.Pause(clock());
            voices[voice] = v;
        }

        inner.Pause(voice);
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out Voice v))
        {
            v.Timer.Resume(clock());
            voices[voice] = v;
        }

        inner.Resume(voice);
        Rebalance();
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out Voice v))
        {
            inner.SetVolume(voice, volume);
            return;
        }

        v.Volume = Math.Clamp(volume, 0f, 1f);
        voices[voice] = v;
        float scale = ScaleWith(null);
        inner.SetVolume(voice, v.IsMusic ? v.Volume * MusicGain : v.Volume * scale);
        Apply(scale, except: voice);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out Voice v))
        {
            v.Timer.Looping = loop;
            voices[voice] = v;
        }

        inner.SetLoop(voice, loop);
    }

    /// <summary>Forgets voices that have ended and gives the effects back the room they left.</summary>
    public void Update()
    {
        if (SweepEnded())
        {
            Rebalance();
        }
    }

    public void Dispose() => inner.Dispose();

    private void Rebalance() => Apply(ScaleWith(null), except: 0);

    /// <summary>The effects' factor that keeps the summed peaks of the sounding voices (and <paramref name="extra"/>) under the ceiling.</summary>
    private float ScaleWith(Voice? extra)
    {
        double now = clock();
        float music = 0f;
        float effects = 0f;
        foreach (Voice v in voices.Values)
        {
            if (v.Timer.IsPlaying(now))
            {
                Add(v, ref music, ref effects);
            }
        }

        if (extra is { } e)
        {
            Add(e, ref music, ref effects);
        }

        float room = MathF.Max(0f, Ceiling - music);
        return effects <= room ? 1f : room / effects;
    }

    private static void Add(Voice v, ref float music, ref float effects)
    {
        if (v.IsMusic)
        {
            music += v.Peak * v.Volume * MusicGain;
        }
        else
        {
            effects += v.Peak * v.Volume;
        }
    }

    private void Apply(float scale, int except)
    {
        if (scale == effectScale)
        {
            return;
        }

        effectScale = scale;
        foreach ((int id, Voice v) in voices)
        {
            if (id != except && !v.IsMusic)
            {
                inner.SetVolume(id, v.Volume * scale);
            }
        }
    }

    private float Output(Voice v) => v.IsMusic ? v.Volume * MusicGain : v.Volume * effectScale;

    private bool SweepEnded()
    {
        double now = clock();
        foreach ((int id, Voice v) in voices)
        {
            if (!v.Timer.IsAlive(now))
            {
                ended.Add(id);
            }
        }

        foreach (int id in ended)
        {
            voices.Remove(id);
        }

        bool any = ended.Count > 0;
        ended.Clear();
        return any;
    }

    private struct Voice(float peak, float volume, bool isMusic)
    {
        public PlaybackTimer Timer;

        public float Peak { get; } = peak;

        public float Volume { get; set; } = volume;

        public bool IsMusic { get; } = isMusic;
    }
}

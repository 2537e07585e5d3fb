using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Audio;

/// <summary>
/// The headless backend: plays nothing, records every play, stop, pause, resume and volume change, and
/// knows which voices would still be sounding from the clips' lengths and the real clock it is given.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<double> clock;
    private readonly List<AudioEvent> events = [];
    private readonly Dictionary<int, Voice> voices = [];
    private int nextVoice;

    public RecordingAudioBackend(Func<double> realClock)
    {
        clock = realClock;
    }

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Clip names of every play, in order.</summary>
    public IEnumerable<string> Played
    {
        get
        {
            foreach (AudioEvent e in events)
            {
                if (e.Kind == AudioEventKind.Play)
                {
                    yield return e.ClipName;
                }
            }
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextVoice;
        var voice = new Voice(clip.Name, volume);
        voice.Timer.Start(clock(), clip.Length, loop);
        voices[id] = voice;
        Record(AudioEventKind.Play, id, voice);
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out Voice? v))
        {
            v.Timer.Stop();
            Record(AudioEventKind.Stop, voice, v);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out Voice? v) && v.Timer.IsPlaying(clock()))
        {
            v.Timer.Pause(clock());
            Record(AudioEventKind.Pause, voice, v);
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out Voice? v) && v.Timer.Paused)
        {
            v.Timer.Resume(clock());
            Record(AudioEventKind.Resume, voice, v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out Voice? v) && v.Volume != volume)
        {
            v.Volume = volume;
            Record(AudioEventKind.Volume, voice, v);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out Voice? v))
        {
            v.Timer.Looping = loop;
        }
    }

    /// <summary>Whether the voice would be audible now (started, not paused, not run out).</summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out Voice? v) && v.Timer.IsPlaying(clock());

    /// <summary>How many voices would be audible now.</summary>
    public int PlayingCount
    {
        get
        {
            double now = clock();
            int count = 0;
            foreach (Voice v in voices.Values)
            {
                if (v.Timer.IsPlaying(now))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>How many times a clip of that name was started.</summary>
    public int PlayCount(string clipName)
    {
        int count = 0;
        foreach (AudioEvent e in events)
        {
            if (e.Kind == AudioEventKind.Play && e.ClipName == clipName)
            {
                count++;
            }
        }

        return count;
    }

    public void Clear() => events.Clear();

    public void Dispose() => voices.Clear();

    private void Record(AudioEventKind kind, int id, Voice voice) =>
        events.Add(new AudioEvent(kind, id, voice.ClipName, clock(), voice.Volume));

    private sealed class Voice(string clipName, float volume)
    {
        public PlaybackTimer Timer;

        public string ClipName { get; } = clipName;

        public float Volume { get; set; } = volume;
    }
}

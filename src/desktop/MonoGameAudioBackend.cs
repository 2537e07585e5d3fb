using Microsoft.Xna.Framework.Audio;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>
/// Plays clips through MonoGame: each clip's WAV file is read once into a sound effect kept in the clip's
/// backend handle, and each voice is a sound-effect instance; an Ogg Vorbis clip (the music) is streamed
/// instead, decoded a buffer at a time while it plays. If the sound device goes away (or was never
/// there), it turns silent with one warning; sources keep their own playing state either way.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly EngineLog log;
    private readonly Dictionary<int, SoundEffectInstance> voices = [];
    private readonly Dictionary<int, StreamingVoice> streams = [];
    private readonly List<int> finished = [];
    private readonly List<SoundEffect> loaded = [];
    private int nextVoice;
    private bool silent;

    public MonoGameAudioBackend(EngineLog log)
    {
        this.log = log;
        try
        {
            // The first sound effect made opens the device, so a missing one shows up here and not mid-game.
            using var probe = new SoundEffect(new byte[4], 48000, AudioChannels.Mono);
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            GoSilent(e);
        }
    }

    public bool IsSilent => silent;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++nextVoice;
        if (silent)
        {
            return id;
        }

        try
        {
            SweepFinished();
            if (clip.FilePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                PlayStreamed(id, clip, volume, loop);
                return id;
            }

            SoundEffect? effect = Effect(clip);
            if (effect is null)
            {
                return id;
            }

            SoundEffectInstance instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
            voices[id] = instance;
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped.
        }
        catch (Exception e) when (IsMissingDevice(e))
        {
            GoSilent(e);
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out SoundEffectInstance? instance))
        {
            instance.Stop();
            Release(voice, instance);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out SoundEffectInstance? instance))
        {
            instance.Pause();
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out SoundEffectInstance? instance))
        {
            instance.Resume();
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out SoundEffectInstance? instance))
        {
            instance.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (streams.TryGetValue(voice, out StreamingVoice? stream))
        {
            stream.Loop = loop;
        }
        else if (voices.TryGetValue(voice, out SoundEffectInstance? instance))
        {
            instance.IsLooped = loop;
        }
    }

    public void Dispose()
    {
        foreach ((int id, SoundEffectInstance instance) in voices)
        {
            Release(id, instance);
        }

        voices.Clear();
        foreach (SoundEffect effect in loaded)
        {
            effect.Dispose();
        }

        loaded.Clear();
    }

    private void PlayStreamed(int id, AudioClip clip, float volume, bool loop)
    {
        // A file that cannot be decoded is logged by the voice when it asks for its first buffers.
        var stream = new StreamingVoice(clip, loop, log);
        stream.Instance.Volume = volume;
        stream.Instance.Play();
        voices[id] = stream.Instance;
        streams[id] = stream;
    }

    /// <summary>Disposes a voice's instance, and its decoder when it is streamed.</summary>
    private void Release(int id, SoundEffectInstance instance)
    {
        if (streams.Remove(id, out StreamingVoice? stream))
        {
            stream.Dispose();
            return;
        }

        instance.Dispose();
    }

    private SoundEffect? Effect(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect cached)
        {
            return cached;
        }

        try
        {
            using FileStream stream = File.OpenRead(clip.FilePath);
            var effect = SoundEffect.FromStream(stream);
            clip.BackendHandle = effect;
            loaded.Add(effect);
            return effect;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log.Write(LogLevel.Error, "Cannot read sound " + clip.FilePath + ": " + e.Message);
            return null;
        }
    }

    private void SweepFinished()
    {
        foreach ((int id, SoundEffectInstance instance) in voices)
        {
            if (instance.State == SoundState.Stopped || (streams.TryGetValue(id, out StreamingVoice? stream) && stream.Finished))
            {
                finished.Add(id);
            }
        }

        foreach (int id in finished)
        {
            if (voices.Remove(id, out SoundEffectInstance? instance))
            {
                instance.Stop();
                Release(id, instance);
            }
        }

        finished.Clear();
    }

    private void GoSilent(Exception cause)
    {
        if (!silent)
        {
            silent = true;
            log.Write(LogLevel.Warning, "No sound device, the game runs silent (" + cause.GetType().Name + ")");
        }
    }

    private static bool IsMissingDevice(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
        || (e.InnerException is { } inner && IsMissingDevice(inner));
}

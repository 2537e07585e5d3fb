using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;

namespace Quellmarch.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the world's audio backend. Playing time is real time: pausing the
/// game's clock does not pause sound. A paused source is not playing, and a non-looping source stops
/// playing once its clip's length has elapsed. Changes to <see cref="volume"/> and <see cref="loop"/>
/// reach a sounding voice by the end of the frame (or at once through the control calls).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1; values outside are clamped when applied.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>Start playing <see cref="clip"/> when the source is enabled.</summary>
    public bool playOnAwake;

    private PlaybackTimer timer;
    private IAudioBackend? voiceBackend;
    private int voice;
    private float appliedVolume;
    private bool appliedLoop;

    /// <summary>Sounding now: started, not paused, and not past the clip's end unless looping.</summary>
    public bool isPlaying => voice != 0 && timer.IsPlaying(Now);

    /// <summary>Seconds into the clip.</summary>
    public float time => voice != 0 ? timer.Position(Now) : 0f;

    private double Now => World?.Clock.RealTime ?? 0;

    /// <summary>Starts <see cref="clip"/> from its beginning, cutting off what this source was playing.</summary>
    public void Play()
    {
        StopVoice();
        World? world = World;
        if (clip is null || world is null || !IsActiveAndEnabled)
        {
            return;
        }

        appliedVolume = Math.Clamp(volume, 0f, 1f);
        appliedLoop = loop;
        voiceBackend = world.Audio;
        voice = voiceBackend.Play(clip, appliedVolume, appliedLoop);
        timer.Start(Now, clip.Length, appliedLoop);
    }

    public void Pause()
    {
        if (isPlaying)
        {
            timer.Pause(Now);
            voiceBackend?.Pause(voice);
        }
    }

    /// <summary>Resumes a paused source where it stopped.</summary>
    public void UnPause()
    {
        if (voice != 0 && timer.Paused)
        {
            ApplyChanges();
            timer.Resume(Now);
            voiceBackend?.Resume(voice);
        }
    }

    public void Stop() => StopVoice();

    /// <summary>Plays <paramref name="clip"/> once, not tied to any object; the 2D game hears it everywhere alike.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is not null && World.Current is { } world)
        {
            world.Audio.Play(clip, Math.Clamp(volume, 0f, 1f), false);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void LateUpdate() => ApplyChanges();

    protected internal override void OnDisable() => StopVoice();

    protected internal override void OnDestroy() => StopVoice();

    private void ApplyChanges()
    {
        if (voice == 0 || voiceBackend is null)
        {
            return;
        }

        if (!timer.IsAlive(Now))
        {
            // Ran out by itself: the backend has already let the voice go.
            voice = 0;
            timer.Stop();
            return;
        }

        float wanted = Math.Clamp(volume, 0f, 1f);
        if (wanted != appliedVolume)
        {
            appliedVolume = wanted;
            voiceBackend.SetVolume(voice, wanted);
        }

        if (loop != appliedLoop)
        {
            appliedLoop = loop;
            timer.Looping = loop;
            voiceBackend.SetLoop(voice, loop);
        }
    }

    private void StopVoice()
    {
        if (voice != 0 && voiceBackend is not null && timer.IsAlive(Now))
        {
            voiceBackend.Stop(voice);
        }

        voice = 0;
        voiceBackend = null;
        timer.Stop();
    }
}

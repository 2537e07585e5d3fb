using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Audio;

/// <summary>
/// Used when the machine has no sound device: nothing is heard, while sources still keep their playing
/// state from the clips' lengths, so the game behaves as it would with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice;

    public int Play(AudioClip clip, float volume, bool loop) => ++nextVoice;

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Dispose()
    {
    }
}

using Quellmarch.Engine.Content;

namespace Quellmarch.Engine.Audio;

/// <summary>
/// Where sound goes: the sound card on the desktop, a recorder in headless worlds, nothing when the machine
/// has no audio device. Voices are small integer handles so that playing allocates nothing; a handle of a
/// voice that has ended is ignored.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning and returns the voice's handle (never 0).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetLoop(int voice, bool loop);
}

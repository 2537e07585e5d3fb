using Quellmarch.Engine.Audio;

namespace Quellmarch.Engine.Core;

public sealed partial class World
{
    /// <summary>Where sound goes; a headless world records it. The host replaces it before the first frame.</summary>
    public IAudioBackend Audio { get; set; } = null!;

    partial void InitializeAudio() => Audio = new RecordingAudioBackend(() => Clock.RealTime);

    partial void DisposeAudio() => Audio.Dispose();

    // The mixer hands the effects back the room that voices which ended have left.
    partial void UpdateAudio() => (Audio as HeadroomMixer)?.Update();
}

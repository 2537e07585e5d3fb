using Quellmarch.Engine.Audio;

namespace Quellmarch.Engine.Hosting;

public sealed partial class HeadlessHost
{
    /// <summary>What the world has played; null if a test swapped in another backend.</summary>
    public RecordingAudioBackend? Sounds => World.Audio as RecordingAudioBackend;
}

namespace Quellmarch.AssetGen.Audio;

/// <summary>
/// One sound file: its name under Audio/, channel count and the function that renders it (interleaved).
/// Streamed sounds (the music) are stored as Ogg Vorbis, the short effects as plain WAV.
/// </summary>
internal sealed record SoundJob(string Name, int Channels, Func<float[]> Render, bool Streamed = false)
{
    public string FileName => Name + (Streamed ? ".ogg" : ".wav");
}

namespace Quellmarch.AssetGen.Audio;

/// <summary>One sound file: its name under Audio/, channel count and the function that renders it (interleaved).</summary>
internal sealed record SoundJob(string Name, int Channels, Func<float[]> Render);

namespace Quellmarch.Engine.Content;

/// <summary>A sound file of the resource store; the audio backend decodes it on first use.</summary>
public sealed class AudioClip : Asset
{
    public required string FilePath { get; init; }

    /// <summary>Length in seconds.</summary>
    public required float Length { get; init; }

    public int Channels { get; init; } = 1;

    public int SampleRate { get; init; } = 44100;

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The backend's own object for this clip (a sound effect on the desktop).</summary>
    public object? BackendHandle { get; set; }
}

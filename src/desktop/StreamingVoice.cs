using Microsoft.Xna.Framework.Audio;

namespace Quellmarch.Desktop;

/// <summary>
/// One playing compressed clip (the music): decoded a tenth of a second ahead into a dynamic sound-effect
/// instance, which asks for the next buffer on the game's own thread, so the track never sits in memory whole.
/// </summary>
internal sealed class StreamingVoice : IDisposable
{
    private const int FramesPerBuffer = 4096;
    private const int BuffersAhead = 3;

    private readonly LoopingDecoder decoder;
    private readonly byte[] pcm;
    private bool ended;

    public StreamingVoice(string path, bool loop)
    {
        decoder = new LoopingDecoder(path) { Loop = loop };
        pcm = new byte[FramesPerBuffer * decoder.Channels * 2];
        Instance = new DynamicSoundEffectInstance(decoder.SampleRate, decoder.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        Instance.BufferNeeded += (_, _) => Fill();
        for (int i = 0; i < BuffersAhead; i++)
        {
            Fill();
        }
    }

    public DynamicSoundEffectInstance Instance { get; }

    public bool Loop
    {
        get => decoder.Loop;
        set => decoder.Loop = value;
    }

    /// <summary>A track that did not loop has played its last buffer.</summary>
    public bool Finished => ended && Instance.PendingBufferCount == 0;

    private void Fill()
    {
        if (ended)
        {
            return;
        }

        int bytes = decoder.Read(pcm);
        if (bytes > 0)
        {
            Instance.SubmitBuffer(pcm, 0, bytes);
        }

        ended = bytes < pcm.Length;
    }

    public void Dispose()
    {
        Instance.Dispose();
        decoder.Dispose();
    }
}

using Microsoft.Xna.Framework.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>
/// One playing compressed clip (the music): decoded a tenth of a second ahead into a dynamic sound-effect
/// instance, which asks for the next buffer on the game's own thread, so the track never sits in memory whole.
/// Opening the decoder and decoding the first buffers take tens of milliseconds, so they run on a worker
/// while the game goes on; the instance plays silence until they are ready, then gets them all at once.
/// </summary>
internal sealed class StreamingVoice : IDisposable
{
    private const int FramesPerBuffer = 4096;
    private const int BuffersAhead = 3;

    private readonly AudioClip clip;
    private readonly EngineLog log;
    private readonly Task<LoopingDecoder> opening;
    private readonly byte[][] lead = new byte[BuffersAhead][];
    private readonly int[] leadBytes = new int[BuffersAhead];
    private LoopingDecoder? decoder;
    private byte[] pcm = [];
    private byte[]? silence;
    private volatile bool loop;
    private bool ended;

    public StreamingVoice(AudioClip clip, bool loop, EngineLog log)
    {
        this.clip = clip;
        this.log = log;
        this.loop = loop;
        // The clip's header gave its format when it was loaded, so the instance need not wait for the decoder.
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        Instance.BufferNeeded += (_, _) => Fill();
        opening = Task.Run(Open);
    }

    public DynamicSoundEffectInstance Instance { get; }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>A track that did not loop has played its last buffer (or could not be read).</summary>
    public bool Finished => ended && Instance.PendingBufferCount == 0;

    public void Dispose()
    {
        Instance.Dispose();
        if (decoder is not null)
        {
            decoder.Dispose();
        }
        else
        {
            // Stopped before it had begun: the worker's decoder is let go once it is made.
            opening.ContinueWith(static t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    t.Result.Dispose();
                }
                else
                {
                    _ = t.Exception;
                }
            }, TaskScheduler.Default);
        }
    }

    private LoopingDecoder Open()
    {
        var opened = new LoopingDecoder(clip.FilePath);
        try
        {
            if (opened.SampleRate != clip.SampleRate || opened.Channels != clip.Channels)
            {
                throw new InvalidDataException("the stream's format differs from its header's");
            }

            for (int i = 0; i < BuffersAhead; i++)
            {
                lead[i] = new byte[FramesPerBuffer * opened.Channels * 2];
                opened.Loop = loop;
                leadBytes[i] = opened.Read(lead[i]);
            }

            return opened;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    private void Fill()
    {
        if (ended)
        {
            return;
        }

        if (decoder is null)
        {
            if (opening.IsCompleted)
            {
                SubmitLead();
            }
            else
            {
                // Not decoded yet: a moment of silence keeps the instance asking, frame by frame, without
                // the game's thread waiting on the worker.
                silence ??= new byte[clip.SampleRate / 100 * Math.Max(clip.Channels, 1) * 2];
                Instance.SubmitBuffer(silence);
            }

            return;
        }

        decoder.Loop = loop;
        int bytes = decoder.Read(pcm);
        Submit(pcm, bytes);
    }

    /// <summary>The first buffers, decoded by the worker, handed over together once it is done.</summary>
    private void SubmitLead()
    {
        try
        {
            decoder = opening.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or NotSupportedException)
        {
            log.Write(LogLevel.Error, "Cannot read sound " + clip.FilePath + ": " + e.Message);
            ended = true;
            return;
        }

        for (int i = 0; i < BuffersAhead && !ended; i++)
        {
            Submit(lead[i], leadBytes[i]);
        }

        pcm = lead[0];
    }

    private void Submit(byte[] buffer, int bytes)
    {
        if (bytes > 0)
        {
            Instance.SubmitBuffer(buffer, 0, bytes);
        }

        ended = bytes < buffer.Length;
    }
}

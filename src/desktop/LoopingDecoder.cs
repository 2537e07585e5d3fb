using NVorbis;

namespace Quellmarch.Desktop;

/// <summary>
/// Reads an Ogg Vorbis file a buffer at a time, as 16-bit PCM, wrapping to its first sample when it
/// loops: the wrap happens inside a buffer, so a looping track joins without a gap. Only a buffer or two
/// of the track is ever decoded in memory.
/// </summary>
internal sealed class LoopingDecoder : IDisposable
{
    private readonly string path;
    private VorbisReader reader;
    private float[] samples = [];
    private long position;

    public LoopingDecoder(string path)
    {
        this.path = path;
        reader = new VorbisReader(path);
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames in the whole track.</summary>
    public long TotalFrames => reader.TotalSamples;

    public bool Loop { get; set; }

    /// <summary>
    /// Fills <paramref name="pcm"/> with little-endian 16-bit samples (interleaved) and returns how many
    /// bytes it wrote: all of them while looping, fewer at the end of a track that does not loop, 0 after it.
    /// </summary>
    public int Read(byte[] pcm)
    {
        int wanted = pcm.Length / 2;
        if (samples.Length < wanted)
        {
            samples = new float[wanted];
        }

        // The decoder may give a few padding samples past the track's stated length; the loop ends there.
        long end = TotalFrames * Channels;
        int filled = 0;
        bool wrapped = false;
        while (filled < wanted)
        {
            int got = position < end ? reader.ReadSamples(samples, filled, (int)Math.Min(wanted - filled, end - position)) : 0;
            if (got > 0)
            {
                filled += got;
                position += got;
                wrapped = false;
                continue;
            }

            // A track too short to give a single sample would wrap forever.
            if (!Loop || wrapped)
            {
                break;
            }

            // A fresh reader, not a seek: NVorbis does not decode the first packets after a seek to 0 as it
            // did from the start, and the join would click. Once a loop, the reader's few buffers are made anew.
            reader.Dispose();
            reader = new VorbisReader(path);
            position = 0;
            wrapped = true;
        }

        for (int i = 0; i < filled; i++)
        {
            short value = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[(2 * i) + 1] = (byte)(value >> 8);
        }

        return filled * 2;
    }

    public void Dispose() => reader.Dispose();
}

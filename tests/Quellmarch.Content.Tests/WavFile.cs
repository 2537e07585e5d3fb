/*
 * Loads a WAV or Ogg Vorbis file into interleaved 16-bit samples and measures how loud they are.
 * Read and ReadOgg both end in the private constructor, so the measurements work the same way on
 * either source. A file in the wrong layout fails an assertion while loading, before anything can
 * be measured.
 */
using System.Buffers.Binary;

namespace Quellmarch.Content.Tests;

/// <summary>
/// A strict reader for the one WAV layout the engine accepts (PCM 16-bit, 44.1 kHz), and the decoded
/// samples of an Ogg Vorbis file at 44.1 kHz, so the music is checked as the player hears it.
/// </summary>
internal sealed class WavFile
{
    private WavFile(int channels, short[] samples)
    {
        Channels = channels;
        Samples = samples;
    }

    public int Channels { get; }

    /// <summary>
    /// Channels alternate, so in a stereo file frame 1 sits at indexes 2 and 3.
    /// </summary>
    public short[] Samples { get; }

    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / 44100.0;

    public static WavFile Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, $"{path}: shorter than a WAV header");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the 8 bytes of its own tag and length field.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        // Bytes per second; stereo gives 44100 * 2 * 2 = 176400.
        Assert.Equal(44100 * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // The data chunk must follow the format chunk directly, so a file with another chunk
        // between them is refused.
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, size);
        Assert.Equal(0, size % (channels * 2));
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + (i * 2)));
        }

        return new WavFile(channels, samples);
    }

    public static WavFile ReadOgg(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        Assert.Equal(44100, reader.SampleRate);
        var decoded = new float[reader.TotalSamples * reader.Channels];
        int read = 0;
        // One call may return fewer samples than asked for, so reading goes on until the array is
        // full or nothing more comes; the assertion afterwards catches a stream that ended early.
        while (read < decoded.Length)
        {
            int got = reader.ReadSamples(decoded, read, decoded.Length - read);
            if (got == 0)
            {
                break;
            }

            read += got;
        }

        Assert.Equal(decoded.Length, read);
        var samples = new short[read];
        for (int i = 0; i < read; i++)
        {
            // Decoded values can overshoot 1, and without the clamp they would not fit in a short.
            samples[i] = (short)Math.Round(Math.Clamp(decoded[i], -1f, 1f) * short.MaxValue);
        }

        return new WavFile(reader.Channels, samples);
    }

    /// <summary>
    /// The double remainder wraps negative frames too: in 100 frames, -1 becomes 99.
    /// </summary>
    public float At(int frame, int channel) => Samples[(((frame % Frames) + Frames) % Frames * Channels) + channel] / 32768f;

    public float Peak()
    {
        int peak = 0;
        foreach (short s in Samples)
        {
            // Widened to int because Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak / 32768f;
    }

    /// <summary>Loudest RMS over 50 ms windows, in dBFS: how loud a short sound feels.</summary>
    public double LoudestWindowDb()
    {
        // 2205 frames are 50 ms at 44.1 kHz. Windows start a quarter window apart, so a short peak
        // is not split between two of them.
        int window = 2205 * Channels;
        double best = 0;
        for (int start = 0; start < Samples.Length; start += window / 4)
        {
            double sum = 0;
            int end = Math.Min(Samples.Length, start + window);
            for (int i = start; i < end; i++)
            {
                double v = Samples[i] / 32768.0;
                sum += v * v;
            }

            // Dividing by the full window, even for a shorter one at the end, treats the missing
            // part as silence.
            best = Math.Max(best, sum / window);
        }

        // The floor turns silence into -120 dB instead of minus infinity.
        return 10 * Math.Log10(Math.Max(best, 1e-12));
    }

    /// <summary>RMS over the whole file, in dBFS.</summary>
    public double WholeDb()
    {
        double sum = 0;
        foreach (short s in Samples)
        {
            double v = s / 32768.0;
            sum += v * v;
        }

        return 10 * Math.Log10(Math.Max(sum / Samples.Length, 1e-12));
    }

    /// <summary>RMS of one channel over frames [from, from + count), wrapping around the end.</summary>
    public double Rms(int from, int count, int channel)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
        {
            double v = At(from + i, channel);
            sum += v * v;
        }

        return Math.Sqrt(sum / count);
    }
}

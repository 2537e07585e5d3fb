using System.Buffers.Binary;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// A WAV file read into float samples: what OpenAL's wave device wrote (32-bit float; its header's sizes
/// are filled in only when the game exits cleanly, so an unfinished capture reports itself as incomplete),
/// or a 16-bit clip of the game's own.
/// </summary>
public sealed class WaveCapture
{
    private WaveCapture(int sampleRate, int channels, int formatTag, bool complete, float[] samples)
    {
        SampleRate = sampleRate;
        Channels = channels;
        FormatTag = formatTag;
        HeaderComplete = complete;
        Samples = samples;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The format, with an extensible header's sub-format taken in: 3 is IEEE float.</summary>
    public int FormatTag { get; }

    /// <summary>The RIFF and data sizes match the file: the device was closed properly.</summary>
    public bool HeaderComplete { get; }

    /// <summary>Interleaved samples.</summary>
    public float[] Samples { get; }

    public double Seconds => Channels == 0 || SampleRate == 0 ? 0 : Samples.Length / (double)Channels / SampleRate;

    /// <summary>A clip as the game plays it: a WAV read as it is, an Ogg Vorbis clip decoded the way the window streams it.</summary>
    public static WaveCapture Load(string path)
    {
        if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            using var decoder = new LoopingDecoder(path);
            var pcm = new byte[decoder.TotalFrames * decoder.Channels * 2];
            int read = decoder.Read(pcm);
            return new WaveCapture(decoder.SampleRate, decoder.Channels, 1, true, Shorts(pcm.AsSpan(0, read)));
        }

        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 12 || System.Text.Encoding.ASCII.GetString(file, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(file, 8, 4) != "WAVE")
        {
            throw new InvalidDataException(path + ": not a RIFF WAVE file");
        }

        bool complete = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)) == file.Length - 8;
        int rate = 0, channels = 0, tag = 0, bits = 0;
        float[] samples = [];
        for (int at = 12; at + 8 <= file.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
            int body = at + 8;
            if (id == "fmt ")
            {
                tag = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 14));
                if (tag == 0xFFFE && size >= 40)
                {
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(body + 24));
                }
            }
            else if (id == "data")
            {
                int available = file.Length - body;
                complete &= size == available;
                int length = (int)Math.Min(size, (uint)available);
                samples = (bits, tag) switch
                {
                    (32, 3) => Floats(file.AsSpan(body, length)),
                    (16, 1) => Shorts(file.AsSpan(body, length)),
                    _ => throw new InvalidDataException(path + ": cannot read " + bits + "-bit samples of format " + tag),
                };

                break;
            }

            at = body + (int)size + (int)(size & 1);
        }

        return new WaveCapture(rate, channels, tag, complete, samples);
    }

    private static float[] Floats(ReadOnlySpan<byte> data)
    {
        var samples = new float[data.Length / 4];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
        }

        return samples;
    }

    private static float[] Shorts(ReadOnlySpan<byte> data)
    {
        var samples = new float[data.Length / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]) / 32768f;
        }

        return samples;
    }

    /// <summary>Root mean square of all channels between two times, in seconds.</summary>
    public double Rms(double from, double to)
    {
        int first = Math.Max(0, (int)(from * SampleRate) * Channels);
        int last = Math.Min(Samples.Length, (int)(to * SampleRate) * Channels);
        double sum = 0;
        for (int i = first; i < last; i++)
        {
            sum += Samples[i] * (double)Samples[i];
        }

        return last > first ? Math.Sqrt(sum / (last - first)) : 0;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (float s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }
}

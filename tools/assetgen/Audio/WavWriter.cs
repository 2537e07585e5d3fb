/*
 * Packs float samples into a complete WAV file in memory: a fixed 44-byte header followed by the
 * samples in the order given.
 */
using System.Buffers.Binary;

namespace Quellmarch.AssetGen.Audio;

/// <summary>RIFF WAVE, PCM 16-bit little-endian, 44.1 kHz, interleaved samples in [-1, 1].</summary>
internal static class WavWriter
{
    public const int SampleRate = 44100;

    /// <summary>
    /// The samples must already be interleaved; channels only affects the header, not the data.
    /// </summary>
    public static byte[] Encode(float[] samples, int channels)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8 bytes of tag and length, hence 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        // Bytes per second, then bytes per frame: 176,400 and 4 for stereo.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, a value beyond 1 would not fit in 16 bits. Scaling by 32767 maps
            // -1 to -32767, keeping both directions symmetric.
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], (short)MathF.Round(v * 32767f));
        }

        return bytes;
    }
}

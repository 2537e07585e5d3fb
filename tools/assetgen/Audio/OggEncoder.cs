using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Quellmarch.AssetGen.Audio;

/// <summary>
/// Compresses a WAV to Ogg Vorbis through SoX (installed with the generator's other tools). SoX is run
/// with its repeatable random numbers, so the same WAV gives the same bytes on every run; the Ogg keeps
/// the exact sample count, which the music's seamless loop depends on.
/// </summary>
internal static class OggEncoder
{
    /// <summary>Vorbis quality 4: about 110 kbit/s of stereo music, no audible loss at game volume.</summary>
    private const string Quality = "4";

    /// <summary>
    /// Encodes, measures the loudest sample of what a player will decode, and encodes again with that peak in a
    /// "PEAK=" comment: the game's mixer reads it to leave the music only the room it really takes.
    /// </summary>
    public static byte[] Encode(byte[] wav)
    {
        byte[] first = Sox(wav, ["-t", "wav", "-", "-C", Quality, "-t", "ogg", "-"]);
        float peak = WavPeak(Sox(first, ["-t", "ogg", "-", "-b", "16", "-t", "wav", "-"]));
        string comment = "PEAK=" + Math.Min(1f, peak).ToString("0.0000", CultureInfo.InvariantCulture);
        return Sox(wav, ["-t", "wav", "-", "-C", Quality, "--comment", comment, "-t", "ogg", "-"]);
    }

    private static float WavPeak(byte[] wav)
    {
        int data = wav.AsSpan().IndexOf("data"u8);
        if (data < 0)
        {
            throw new InvalidOperationException("sox decoded the Ogg to a WAV without a data chunk");
        }

        int peak = 0;
        for (int i = data + 8; i + 1 < wav.Length; i += 2)
        {
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i, 2))));
        }

        return peak / 32767f;
    }

    private static byte[] Sox(byte[] input, string[] arguments)
    {
        var start = new ProcessStartInfo("sox")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-R");
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using Process sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start (install SoX to generate the music)");
        Task<string> errors = sox.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        Task copy = sox.StandardOutput.BaseStream.CopyToAsync(output);
        sox.StandardInput.BaseStream.Write(input);
        sox.StandardInput.Close();
        copy.Wait();
        sox.WaitForExit();
        if (sox.ExitCode != 0)
        {
            throw new InvalidOperationException("sox failed: " + errors.Result);
        }

        return output.ToArray();
    }
}

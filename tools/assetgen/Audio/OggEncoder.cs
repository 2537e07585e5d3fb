using System.Diagnostics;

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

    public static byte[] Encode(byte[] wav)
    {
        var start = new ProcessStartInfo("sox")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { "-R", "-t", "wav", "-", "-C", Quality, "-t", "ogg", "-" })
        {
            start.ArgumentList.Add(argument);
        }

        using Process sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start (install SoX to generate the music)");
        Task<string> errors = sox.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        Task copy = sox.StandardOutput.BaseStream.CopyToAsync(output);
        sox.StandardInput.BaseStream.Write(wav);
        sox.StandardInput.Close();
        copy.Wait();
        sox.WaitForExit();
        if (sox.ExitCode != 0)
        {
            throw new InvalidOperationException("sox failed to encode Ogg Vorbis: " + errors.Result);
        }

        return output.ToArray();
    }
}

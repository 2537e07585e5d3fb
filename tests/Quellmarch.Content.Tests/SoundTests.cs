namespace Quellmarch.Content.Tests;

public sealed class SoundTests
{
    private const string Music = "Falling Leaves";

    /// <summary>−1 dBFS as a linear amplitude.</summary>
    private static readonly float Ceiling = MathF.Pow(10, -1f / 20f);

    public static TheoryData<string, int, double, double> Expected() => new()
    {
        { "EnemyDie", 1, 0.05, 1.2 },
        { "arrow", 1, 0.05, 1.2 },
        { "boom", 1, 0.05, 1.2 },
        { "sword", 1, 0.05, 1.2 },
        { "lighting", 1, 0.05, 1.2 },
        { "wind1", 1, 0.05, 1.2 },
        { "eat", 1, 0.05, 1.2 },
        { "button_click", 1, 0.05, 1.2 },
        { Music, 2, 60, 120 },
    };

    /// <summary>The music is stored compressed (it is streamed); the effects as plain WAV.</summary>
    private static WavFile Load(string name) => name == Music
        ? WavFile.ReadOgg(Path.Combine(ContentPaths.Resources, "Audio", name + ".ogg"))
        : WavFile.Read(Path.Combine(ContentPaths.Resources, "Audio", name + ".wav"));

    [Fact]
    public void Music_is_stored_compressed_and_keeps_its_exact_loop_length()
    {
        string ogg = Path.Combine(ContentPaths.Resources, "Audio", Music + ".ogg");
        Assert.False(File.Exists(Path.Combine(ContentPaths.Resources, "Audio", Music + ".wav")), "the music is kept only as Ogg Vorbis");
        Assert.InRange(new FileInfo(ogg).Length, 100_000, 2_000_000);

        // 24 bars of 4/4 at 90 bpm: exactly 64 s, so the loop lands on the beat.
        Assert.Equal(64 * 44100, Load(Music).Frames);
    }

    [Fact]
    public void Music_carries_the_peak_a_player_decodes_for_the_mixer()
    {
        using var reader = new NVorbis.VorbisReader(Path.Combine(ContentPaths.Resources, "Audio", Music + ".ogg"));
        string stated = reader.Tags.GetTagSingle("PEAK");
        float decoded = Load(Music).Samples.Max(s => Math.Abs((int)s)) / 32767f;

        Assert.True(float.TryParse(stated, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float peak), "no PEAK comment: " + stated);
        Assert.InRange(peak, decoded - 0.002f, decoded + 0.01f);
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Sound_has_the_format_length_and_headroom_the_engine_expects(string name, int channels, double minSeconds, double maxSeconds)
    {
        var wav = Load(name);
        Assert.Equal(channels, wav.Channels);
        Assert.InRange(wav.Seconds, minSeconds, maxSeconds);
        Assert.True(wav.Peak() <= Ceiling, $"{name}: peak {20 * Math.Log10(wav.Peak()):0.00} dBFS is above -1 dBFS");
        Assert.True(wav.Peak() > 0.25f, $"{name}: nearly silent");
    }

    [Fact]
    public void Effects_are_of_similar_loudness()
    {
        // Neither the loudest moment nor the whole-file RMS alone says how loud a short effect feels
        // (tails drag the second down, a click has no tail); each must agree across effects within a
        // few dB, and their mean closely.
        var effects = Expected().Select(row => (string)row[0]).Where(n => n != Music).ToList();
        var peakish = effects.ToDictionary(n => n, n => Load(n).LoudestWindowDb());
        var whole = effects.ToDictionary(n => n, n => Load(n).WholeDb());
        var mean = effects.ToDictionary(n => n, n => (peakish[n] + whole[n]) / 2);
        AssertSpread("loudest 50 ms", peakish, 6.0);
        AssertSpread("whole-file RMS", whole, 6.0);
        AssertSpread("mean loudness", mean, 3.0);
    }

    private static void AssertSpread(string what, Dictionary<string, double> levels, double limit)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        double spread = levels.Values.Max() - levels.Values.Min();
        Assert.True(spread <= limit, $"{what} spread {spread.ToString("0.0", ci)} dB exceeds {limit.ToString("0.0", ci)}: " +
            string.Join(", ", levels.Select(kv => kv.Key + " " + kv.Value.ToString("0.0", ci))));
    }

    [Fact]
    public void Effects_start_and_end_without_a_click()
    {
        foreach (var row in Expected().Where(r => (string)r[0] != Music))
        {
            var wav = Load((string)row[0]);
            Assert.True(MathF.Abs(wav.At(0, 0)) < 0.02f, $"{row[0]}: starts at {wav.At(0, 0)}");
            Assert.True(MathF.Abs(wav.At(wav.Frames - 1, 0)) < 0.02f, $"{row[0]}: ends at {wav.At(wav.Frames - 1, 0)}");
        }
    }

    [Fact]
    public void Music_loops_without_a_click_at_the_seam()
    {
        var wav = Load(Music);
        const int window = 441;
        for (int ch = 0; ch < wav.Channels; ch++)
        {
            // The jump from the last sample to the first must look like any step nearby.
            float neighbourStep = 0;
            for (int i = -window; i < window; i++)
            {
                if (i != -1)
                {
                    neighbourStep = MathF.Max(neighbourStep, MathF.Abs(wav.At(i + 1, ch) - wav.At(i, ch)));
                }
            }

            float seamStep = MathF.Abs(wav.At(0, ch) - wav.At(wav.Frames - 1, ch));
            Assert.True(seamStep <= MathF.Max(0.01f, 1.5f * neighbourStep), $"channel {ch}: seam step {seamStep} against {neighbourStep} nearby");

            // The loop starts on a downbeat, so energy may rise across the seam, but by no more than it
            // rises across any other window boundary inside the music: a gap or a swell would stand out.
            double before = wav.Rms(wav.Frames - window, window, ch);
            double after = wav.Rms(0, window, ch);
            double seamDb = Math.Abs(Db(before) - Db(after));
            double interiorDb = 0;
            for (int start = window; start + window < wav.Frames; start += window)
            {
                interiorDb = Math.Max(interiorDb, Math.Abs(Db(wav.Rms(start - window, window, ch)) - Db(wav.Rms(start, window, ch))));
            }

            Assert.True(seamDb <= Math.Min(interiorDb, 9.0), $"channel {ch}: energy step {seamDb:0.0} dB across the seam, at most {interiorDb:0.0} dB inside");
            Assert.True(before > 0.005 && after > 0.005, $"channel {ch}: the music falls silent at the loop point");
        }
    }

    private static double Db(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-6));

    [Fact]
    public void Music_has_content_all_the_way_through()
    {
        var wav = Load(Music);
        int second = 44100;
        var quiet = new List<int>();
        for (int s = 0; s + 1 <= (int)wav.Seconds; s++)
        {
            if (wav.Rms(s * second, second, 0) < 0.02)
            {
                quiet.Add(s);
            }
        }

        Assert.Empty(quiet);
    }
}

/*
 * Runs the headroom mixer on the game's real clips, with a recording backend in place of a sound
 * device. The mixer decides how loud a voice may be and passes that on; the tests read the last
 * volume the recorder was told for a voice and work out levels from it. Both share a clock that
 * stands still until a test moves it, so sounds end exactly when a test wants them to.
 */
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Game.Tests.Audio;

/// <summary>The desktop's mix on the shipped clips: music under the hits, and no clipping with every channel busy.</summary>
public sealed class MixTests : IDisposable
{
    private const string Music = "Audio/Falling Leaves";
    private static readonly string[] Effects =
        ["Audio/EnemyDie", "Audio/arrow", "Audio/boom", "Audio/sword", "Audio/lighting", "Audio/wind1", "Audio/eat", "Audio/button_click", "Audio/explosion"];

    private readonly HeadlessHost host = GameHost.Boot();
    private readonly RecordingAudioBackend recorder;
    private readonly HeadroomMixer mixer;
    /// <summary>
    /// The time in seconds that the recorder and the mixer read through their lambdas.
    /// </summary>
    private double now;

    public MixTests()
    {
        recorder = new RecordingAudioBackend(() => now);
        mixer = new HeadroomMixer(recorder, () => now);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Music_and_ten_of_the_loudest_effect_at_once_stay_below_full_scale_sample_by_sample()
    {
        AudioClip music = Clip(Music);
        AudioClip loudest = Effects.Select(Clip).MaxBy(mixer.PeakOf)!;
        float[] effect = Samples(loudest);
        // Guards the test itself: if the loudest clip peaked at 0.1 or less, ten of them would fit
        // without any mixing and the result would prove nothing.
        Assert.True(10 * mixer.PeakOf(loudest) > 1f, "ten of the loudest effect would not clip even unmixed; the check shows nothing");

        int bgm = mixer.Play(music, 1f, loop: true);
        var voices = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            voices.Add(mixer.Play(loudest, 1f, loop: false));
        }

        // The effects started together, with the music at its loudest (the peak its Ogg comments state): the
        // worst the sounds can line up.
        float musicPeak = mixer.PeakOf(music) * Volume(bgm);
        float effectGain = voices.Sum(Volume);
        // Ten equal clips in step add up like one clip at the summed gain, so the highest sample
        // times that gain, plus the music's peak, is the upper bound.
        float worst = effect.Max(s => MathF.Abs(s)) * effectGain + musicPeak;
        Assert.True(worst < 1f, $"the mix reaches {worst} of full scale");
        // The lower limit keeps the mixer from passing by simply turning everything down.
        Assert.True(worst > 0.5f, $"the limiter squashed the mix to {worst}");
    }

    [Fact]
    public void Music_sits_under_an_effect_that_plays_alone_at_its_own_level()
    {
        int bgm = mixer.Play(Clip(Music), 0.8f, loop: true);
        int hit = mixer.Play(Clip("Audio/EnemyDie"), 1f, loop: false);

        Assert.Equal(0.8f * HeadroomMixer.MusicGain, Volume(bgm), 4);
        Assert.Equal(1f, Volume(hit), 4);
        mixer.SetVolume(bgm, 0.5f);
        Assert.Equal(0.5f * HeadroomMixer.MusicGain, Volume(bgm), 4);
    }

    [Fact]
    public void The_effects_get_their_level_back_once_the_crowd_has_ended_or_stopped()
    {
        AudioClip boom = Clip("Audio/boom");
        mixer.Play(Clip(Music), 1f, loop: true);
        var crowd = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            crowd.Add(mixer.Play(boom, 1f, loop: false));
        }

        int late = mixer.Play(Clip("Audio/sword"), 1f, loop: false);
        // Read after the sword has joined, because a new effect turns down the voices already
        // playing too. The two volumes must then match.
        float crowded = Volume(crowd[0]);
        Assert.True(mixer.EffectScale < 0.2f, "ten booms were not turned down: " + mixer.EffectScale);
        Assert.Equal(Volume(late), crowded, 4);

        // Stopping the sword and nine of the ten booms leaves crowd[0] as the one effect, and its
        // volume must rise without a new Play.
        mixer.Stop(late);
        foreach (int voice in crowd.Skip(1))
        {
            mixer.Stop(voice);
        }

        Assert.True(Volume(crowd[0]) > 5f * crowded, "the last boom stayed turned down after the others stopped");

        // Moves the clock just past the end of the last boom; Update then lets the mixer notice
        // that the voice has finished by itself.
        now += boom.Length + 0.1;
        mixer.Update();
        // A lone effect may use what the music leaves free: the ceiling minus the music's scaled
        // peak, divided by the effect's own peak and never above 1.
        float alone = Math.Min(1f, (HeadroomMixer.Ceiling - (mixer.PeakOf(Clip(Music)) * HeadroomMixer.MusicGain)) / mixer.PeakOf(boom));
        Assert.Equal(alone, Volume(mixer.Play(boom, 1f, loop: false)), 4);
        Assert.True(alone > 0.9f, "a lone boom over the music plays at " + alone);
    }

    private AudioClip Clip(string path) => host.World.Resources.Load<AudioClip>(path) ?? throw new InvalidOperationException("missing " + path);

    // What the backend was last told for a voice.
    private float Volume(int voice) => recorder.Events.Last(e => e.Voice == voice && e.Kind is AudioEventKind.Play or AudioEventKind.Volume).Volume;

    /// <summary>
    /// Reads the 16-bit samples of a WAV file as floats from -1 to just under 1. Samples of several
    /// channels stay interleaved, which does no harm when looking for a peak.
    /// </summary>
    private static float[] Samples(AudioClip clip)
    {
        byte[] bytes = File.ReadAllBytes(clip.FilePath);
        // Chunks begin after the 12-byte RIFF header.
        int at = 12;
        while (System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
        {
            // Skips the chunk's 4-byte name, 4-byte size and contents. A 16-byte format chunk at
            // 12, for example, leads to 12 + 8 + 16 = 36.
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        }

        // The declared size is limited to the bytes that are really there, then halved because a
        // sample takes two bytes.
        int length = Math.Min(BitConverter.ToInt32(bytes, at + 4), bytes.Length - at - 8) / 2;
        var samples = new float[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, at + 8 + (2 * i)) / 32768f;
        }

        return samples;
    }
}

/*
 * Checks the game's audio manager through its channels and through the sounds a headless host
 * records. xUnit creates the class anew for each test, so a test starts with a freshly booted host
 * and the manager that belongs to it. Channel state such as isPlaying, clip and volume shows what
 * is happening now, while the host's record counts what was ever started; the tests use both to
 * tell a continued sound from a restarted one.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Game.Audio;

namespace Quellmarch.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private const string Music = "Falling Leaves";

    private readonly HeadlessHost host = GameHost.Boot();
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        host.Scenes.Register("Empty", () => []);
        // Read here and not in a field initialiser, because the host must have booted first.
        audio = AudioManager.Instance!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts how often a clip was started. The record keeps sounds that have since been stopped or
    /// replaced.
    /// </summary>
    private int Plays(string clip)
    {
        int n = 0;
        foreach (string played in host.Sounds!.Played)
        {
            n += played == clip ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void Builds_one_looping_music_channel_and_ten_effect_channels_that_survive_scene_loads()
    {
        Assert.Equal("AudioManager", audio.SceneObject.Name);
        Assert.True(audio.bgmSource!.loop);
        Assert.Equal(10, audio.sfxSourcePool.Count);
        Assert.DoesNotContain(audio.bgmSource, audio.sfxSourcePool);

        audio.PlayBGM(Music);
        // The new scene has no objects, so whatever remains afterwards outlived the scene change.
        host.LoadScene("Empty");
        host.StepFrames(2);

        Assert.Same(audio, AudioManager.Instance);
        Assert.True(audio.bgmSource.isPlaying);
    }

    [Fact]
    public void Effects_take_the_first_idle_channel_and_cut_off_the_first_when_all_are_busy()
    {
        for (int i = 0; i < 10; i++)
        {
            audio.PlaySFX("EnemyDie");
        }

        Assert.All(audio.sfxSourcePool, s => Assert.True(s.isPlaying));
        // With ten channels busy, the eleventh effect takes over channel 0 and leaves the others
        // alone.
        audio.PlaySFX("arrow");
        Assert.Equal("arrow", audio.sfxSourcePool[0].clip!.Name);
        Assert.All(audio.sfxSourcePool.Skip(1), s => Assert.Equal("EnemyDie", s.clip!.Name));

        // Channel 3 is now the one idle channel, so the next effect must go there and not cut off
        // channel 0 again.
        audio.sfxSourcePool[3].Stop();
        audio.PlaySFX("boom");
        Assert.Equal("boom", audio.sfxSourcePool[3].clip!.Name);
        Assert.False(audio.sfxSourcePool[3].loop);
        Assert.Equal(10, Plays("EnemyDie"));
    }

    [Fact]
    public void The_same_music_is_not_restarted_while_it_plays_but_is_after_a_pause_or_a_stop()
    {
        audio.PlayBGM(Music);
        audio.PlayBGM(Music);
        Assert.Equal(1, Plays(Music));

        audio.PauseBGM();
        audio.ResumeBGM();
        // Resumed music counts as playing, so the request is ignored and the count stays at 1.
        audio.PlayBGM(Music);
        Assert.Equal(1, Plays(Music));

        audio.PauseBGM();
        // Paused music does not count as playing, so this starts it again from time 0.
        audio.PlayBGM(Music);
        Assert.Equal(2, Plays(Music));
        Assert.Equal(0f, audio.bgmSource!.time);

        audio.StopBGM();
        Assert.Null(audio.currentBGM);
        audio.PlayBGM(Music, loop: false);
        Assert.Equal(3, Plays(Music));
        Assert.False(audio.bgmSource.loop);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Volumes_are_clamped_and_applied_to_every_channel_at_once(float asked, float stored)
    {
        // Puts one channel in use, so that the volume check covers a playing channel as well as
        // idle ones.
        audio.PlaySFX("EnemyDie");

        audio.SetSFXVolume(asked);
        audio.SetBGMVolume(asked);

        Assert.Equal(stored, audio.GetSFXVolume());
        Assert.Equal(stored, audio.GetBGMVolume());
        Assert.All(audio.sfxSourcePool, s => Assert.Equal(stored, s.volume));
        Assert.Equal(stored, audio.bgmSource!.volume);
    }

    [Fact]
    public void Muting_for_an_ad_twice_and_restoring_once_brings_back_the_volumes_from_before()
    {
        audio.SetBGMVolume(0.6f);
        audio.SetSFXVolume(0.3f);

        audio.MuteForAd();
        // The second mute must not save the volumes again: they are zero by now, and restoring
        // would bring back silence.
        audio.MuteForAd();
        Assert.Equal(0f, audio.GetBGMVolume());
        Assert.Equal(0f, audio.sfxSourcePool[5].volume);
        // A volume set during the mute does not survive it; the restore brings back 0.6, not 0.9.
        audio.SetBGMVolume(0.9f);
        audio.RestoreFromAdMute();
        // A second restore has nothing left to do and must leave the volumes alone.
        audio.RestoreFromAdMute();

        Assert.Equal(0.6f, audio.GetBGMVolume());
        Assert.Equal(0.3f, audio.GetSFXVolume());
        Assert.False(audio.isMutedForAd);
    }

    [Fact]
    public void A_missing_clip_is_reported_on_every_request_and_plays_nothing()
    {
        // Preloading a missing clip logs no error; just the two play requests below do, one each.
        audio.PreloadAudio("nope");
        Assert.DoesNotContain(host.LogEntries, e => e.Level == LogLevel.Error);

        audio.PlaySFX("nope");
        audio.PlayBGM("nope");

        Assert.Equal(2, host.LogEntries.Count(e => e.Level == LogLevel.Error && e.Message == "Audio clip not found: nope"));
        Assert.Empty(host.Sounds!.Events);
        Assert.Null(audio.currentBGM);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_a_destroyed_one_is_rebuilt_fresh()
    {
        audio.PlayBGM(Music);
        audio.SetSFXVolume(0.2f);
        SceneObject second = SceneObject.Create("Second");
        second.AddComponent<AudioManager>();
        // The surplus manager's object is gone after this frame, while the first keeps its music
        // playing.
        host.StepFrames(1);

        Assert.False(EngineObject.IsAlive(second));
        Assert.Same(audio, AudioManager.Instance);
        Assert.True(audio.bgmSource!.isPlaying);

        EngineObject.Destroy(audio.SceneObject);
        host.StepFrames(1);
        // Reading Instance after the destruction builds a new manager, which starts at full volume
        // and not at the 0.2 set on the old one.
        AudioManager fresh = AudioManager.Instance!;

        Assert.NotSame(audio, fresh);
        Assert.Equal(1f, fresh.GetSFXVolume());
    }

    [Fact]
    public void An_empty_pool_drops_effects()
    {
        SceneObject obj = new("Quiet");
        // The booted manager has to go first, or the new one would count as a second and destroy
        // itself.
        EngineObject.Destroy(audio.SceneObject);
        host.StepFrames(1);
        AudioManager quiet = obj.AddComponent<AudioManager>();
        // The object is not in the world yet, so the limit is in place before Spawn brings the
        // manager to life and its pool is built.
        quiet.maxSfxSources = 0;
        host.World.Spawn(obj);

        quiet.PlaySFX("EnemyDie");

        Assert.Empty(quiet.sfxSourcePool);
        Assert.Empty(host.Sounds!.Events);
    }
}

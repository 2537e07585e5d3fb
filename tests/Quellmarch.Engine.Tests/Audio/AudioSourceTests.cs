/*
 * Checks AudioSource against a backend that records what it is told. Each test creates a source,
 * calls its controls, steps the host by frames of 0.1 s, and then compares both what the source
 * reports and the exact sequence of recorded events. Because whole sequences are compared, a
 * superfluous call to the backend fails a test just as a missing one does. The last test swaps in
 * the silent backend and looks at the source alone.
 */
using System.Numerics;
using Quellmarch.Engine.Audio;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;

namespace Quellmarch.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Frames of 0.1 s turn frame counts into tenths of a second: StepFrames(4) is 0.4 s.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.1f };

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(string name, float length) =>
        new() { Path = "Audio/" + name, FilePath = name + ".wav", Length = length };

    /// <summary>
    /// The clip is set after the component was added to an object already created, and playOnAwake
    /// is left as it is, so a source from here sounds only once Play is called.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        AudioSource source = SceneObject.Create("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    private RecordingAudioBackend Sounds => host.Sounds!;

    [Fact]
    public void A_non_looping_source_stops_playing_when_its_clip_has_run_out_in_real_time()
    {
        AudioSource source = Source(Clip("boom", 0.5f));
        host.World.Clock.Scale = 0f; // sound runs on real time, not on the paused game clock
        source.Play();
        // Four frames reach 0.4 s of the 0.5 s clip; the fifth reaches its end.
        host.StepFrames(4);
        Assert.True(source.isPlaying);
        Assert.Equal(0.4f, source.time, 3);
        host.StepFrames(1);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0, Sounds.PlayingCount);
        // A clip that runs out ends by itself, so no Stop event follows the Play.
        Assert.Equal([AudioEventKind.Play], Sounds.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_its_time_wraps()
    {
        AudioSource source = Source(Clip("music", 0.5f), loop: true);
        source.Play();
        host.StepFrames(7);
        Assert.True(source.isPlaying);
        // 0.7 s played minus one pass of 0.5 s leaves 0.2 s.
        Assert.Equal(0.2f, source.time, 3);
        Assert.True(Sounds.IsPlaying(Sounds.Events[0].Voice));
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        AudioSource source = Source(Clip("music", 1f));
        source.Play();
        host.StepFrames(3);
        source.Pause();
        Assert.False(source.isPlaying);
        // Two seconds pass while paused; the position must stay at 0.3 s.
        host.StepFrames(20);
        Assert.Equal(0.3f, source.time, 3);
        source.UnPause();
        Assert.True(source.isPlaying);
        // 0.3 s plus six frames is 0.9 s of the 1 s clip; the seventh frame ends it.
        host.StepFrames(6);
        Assert.True(source.isPlaying);
        host.StepFrames(1);
        Assert.False(source.isPlaying);

        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Pause, AudioEventKind.Resume],
            Sounds.Events.Select(e => e.Kind));
        // The resume comes after 0.3 s of playing and 2 s of pause, and events are stamped with
        // the time that has passed, pause included.
        Assert.Equal(2.3, Sounds.Events[2].Time, 3);
    }

    [Fact]
    public void Control_calls_that_do_not_apply_change_nothing()
    {
        AudioSource empty = Source();
        // Without a clip none of the four controls may reach the backend; the event list at the
        // end would show it.
        empty.Play();
        empty.Pause();
        empty.UnPause();
        empty.Stop();
        Assert.False(empty.isPlaying);

        AudioSource source = Source(Clip("sword", 0.2f));
        source.UnPause(); // never started
        source.Play();
        source.UnPause(); // not paused
        // 0.3 s outlasts the 0.2 s clip, so Pause and Stop below meet a source that has already
        // finished.
        host.StepFrames(3);
        source.Pause(); // already over
        source.Stop();
        Assert.Equal([AudioEventKind.Play], Sounds.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning_and_stop_ends_the_voice()
    {
        AudioSource source = Source(Clip("music", 5f));
        source.Play();
        host.StepFrames(10);
        source.Play();
        Assert.Equal(0f, source.time);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        // The second Play first stops the voice still sounding and then starts a new one, hence
        // the Stop between the two Plays.
        Assert.Equal(
            [AudioEventKind.Play, AudioEventKind.Stop, AudioEventKind.Play, AudioEventKind.Stop],
            Sounds.Events.Select(e => e.Kind));
        Assert.Equal(0, Sounds.PlayingCount);
    }

    [Fact]
    public void Volume_changes_reach_a_sounding_voice_clamped_and_only_when_they_change()
    {
        AudioSource source = Source(Clip("music", 10f), loop: true);
        source.volume = 1.7f;
        source.Play();
        host.StepFrames(1);
        source.volume = 0.25f;
        host.StepFrames(1);
        // The volume is unchanged in this frame, so it must add no event.
        host.StepFrames(1);
        source.volume = -3f;
        host.StepFrames(1);

        // The Play event carries the starting volume, with 1.7 clamped to 1; later -3 is clamped
        // to 0.
        Assert.Equal([1f, 0.25f, 0f], Sounds.Events.Select(e => e.Volume));
        Assert.Equal([AudioEventKind.Play, AudioEventKind.Volume, AudioEventKind.Volume], Sounds.Events.Select(e => e.Kind));
        Assert.All(Sounds.Events, e => Assert.Equal("music", e.ClipName));
    }

    [Fact]
    public void Switching_loop_off_while_playing_lets_the_clip_end()
    {
        AudioSource source = Source(Clip("music", 0.5f), loop: true);
        source.Play();
        // 1.2 s is 0.2 s into the third pass. With looping off, the source is over after one more
        // frame, not at the end of that pass.
        host.StepFrames(12);
        Assert.True(source.isPlaying);
        source.loop = false;
        host.StepFrames(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_stops_it_and_play_on_awake_starts_it()
    {
        AudioSource source = Source(Clip("music", 10f));
        source.Play();
        source.Enabled = false;
        Assert.False(source.isPlaying);

        // Built with new and spawned by hand, so that clip and playOnAwake are set before the
        // object enters the world; the source must be playing right after Spawn, without a step.
        var obj = new SceneObject("Jingle");
        AudioSource auto = obj.AddComponent<AudioSource>();
        auto.clip = Clip("jingle", 10f);
        auto.playOnAwake = true;
        host.World.Spawn(obj);
        Assert.True(auto.isPlaying);
        EngineObject.Destroy(obj);
        host.StepFrames(1);

        Assert.Equal(
            [(AudioEventKind.Play, "music"), (AudioEventKind.Stop, "music"), (AudioEventKind.Play, "jingle"), (AudioEventKind.Stop, "jingle")],
            Sounds.Events.Select(e => (e.Kind, e.ClipName)));
    }

    [Fact]
    public void A_source_added_without_play_on_awake_stays_quiet()
    {
        AudioSource source = Source(Clip("music", 10f));
        host.StepFrames(2);
        Assert.False(source.isPlaying);
        Assert.Empty(Sounds.Events);
    }

    [Fact]
    public void Play_clip_at_point_plays_once_at_the_given_volume()
    {
        AudioSource.PlayClipAtPoint(Clip("eat", 0.25f), new Vector3(3, 4, 0), 0.6f);
        // A null clip is accepted and starts no voice, so the count below stays at 1.
        AudioSource.PlayClipAtPoint(null, Vector3.Zero, 1f);
        Assert.Equal(1, Sounds.PlayingCount);
        host.StepFrames(3);
        Assert.Equal(0, Sounds.PlayingCount);
        AudioEvent played = Assert.Single(Sounds.Events);
        Assert.Equal(("eat", 0.6f), (played.ClipName, played.Volume));
    }

    [Fact]
    public void With_the_silent_backend_sources_still_report_playing_and_stopping_truthfully()
    {
        // Swapped before the source is created, so the recording backend plays no part here and
        // the clip's end has to be found without it.
        host.World.Audio = new SilentAudioBackend();
        AudioSource source = Source(Clip("boom", 0.25f));
        source.Play();
        Assert.True(source.isPlaying);
        // 0.2 s of the 0.25 s clip; the single frame after the resume passes its end.
        host.StepFrames(2);
        source.Pause();
        Assert.False(source.isPlaying);
        source.UnPause();
        Assert.True(source.isPlaying);
        host.StepFrames(1);
        Assert.False(source.isPlaying);
    }
}

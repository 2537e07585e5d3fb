/*
 * Checks when lifecycle calls reach behaviours and in what order. Place builds an object with a
 * Probe that writes entries such as "a.Awake" into the shared journal; a test then makes the
 * object live, steps frames and compares the journal. Code that must run in the middle of a frame
 * goes into a probe's onUpdate. The frame length matters: at 0.02 a fixed step falls into the
 * frame, while the exact journals at 0.001 contain no FixedUpdate.
 */
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The returned probe's object is not live yet. Label and journal must be set before it is
    /// spawned, because Awake and OnEnable write to the journal at that moment.
    /// </summary>
    private Probe Place(string label, SceneObject? parent = null)
    {
        var obj = new SceneObject(label);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, false);
        }

        Probe probe = obj.AddComponent<Probe>();
        probe.label = label;
        probe.journal = journal;
        return probe;
    }

    [Fact]
    public void Objects_placed_in_a_scene_wake_enable_start_then_update_in_frame_order()
    {
        // The factory builds the objects in the order a, b, which is the order every phase below
        // follows.
        host.Scenes.Register("Level", () => [Place("a").SceneObject, Place("b").SceneObject]);
        host.LoadScene("Level");
        host.FrameDelta = 0.02f;
        host.StepFrames(1);

        // Awake and OnEnable run as a pair for one object before the next wakes, whereas each
        // later phase passes over both objects before the next phase begins.
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable",
             "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate",
             "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"],
            journal);
    }

    [Fact]
    public void An_object_created_during_update_starts_before_its_own_first_update_next_frame()
    {
        host.FrameDelta = 0.001f;
        Probe spawner = Place("spawner");
        bool spawned = false;
        spawner.onUpdate = _ =>
        {
            // The callback runs in each frame, so the flag keeps the second frame from spawning
            // another child.
            if (!spawned)
            {
                spawned = true;
                host.World.Spawn(Place("child").SceneObject);
            }
        };
        host.World.Spawn(spawner.SceneObject);
        host.StepFrames(1);
        journal.RemoveAll(e => e.StartsWith("spawner", StringComparison.Ordinal));
        // Spawning wakes and enables the child at once, but its Start waits for the next frame,
        // where it comes before the first Update.
        Assert.Equal(["child.Awake", "child.OnEnable"], journal);

        host.StepFrames(1);
        journal.RemoveAll(e => e.StartsWith("spawner", StringComparison.Ordinal));
        Assert.Equal(["child.Awake", "child.OnEnable", "child.Start", "child.Update", "child.LateUpdate"], journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_update_and_enable_disable_come_in_pairs()
    {
        host.FrameDelta = 0.001f;
        Probe probe = Place("p");
        host.World.Spawn(probe.SceneObject);
        host.StepFrames(1);
        probe.Enabled = false;
        // Setting the same value again must not add a second OnDisable to the journal.
        probe.Enabled = false;
        host.StepFrames(2);
        probe.Enabled = true;
        // Enabling and then deactivating without a frame between gives OnEnable and OnDisable but
        // no Update. Start does not appear again once the object is reactivated.
        probe.SceneObject.SetActive(false);
        host.StepFrames(1);
        probe.SceneObject.SetActive(true);
        host.StepFrames(1);

        Assert.Equal(
            ["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate",
             "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Update", "p.LateUpdate"],
            journal);
    }

    [Fact]
    public void Behaviours_that_leave_the_frame_calls_and_come_back_keep_the_others_in_order()
    {
        host.FrameDelta = 0.001f;
        Probe[] probes = [.. "abcdef".Select(c => Place(c.ToString()))];
        foreach (Probe probe in probes)
        {
            host.World.Spawn(probe.SceneObject);
        }

        // b goes during the pass, from inside a's update, and d after its own call.
        probes[0].onUpdate = _ => probes[1].Enabled = false;
        probes[3].onUpdate = self => self.Enabled = false;
        string[] first = UpdatesOf(1);
        probes[0].onUpdate = null;
        string[] second = UpdatesOf(1);

        // Places moved up by the closing of the gaps are the ones later removals must use.
        probes[4].Enabled = false;
        // A behaviour that comes back joins at the end rather than in its old place, so b now
        // follows c.
        probes[1].Enabled = true;
        host.World.Destroy(probes[5].SceneObject);
        string[] third = UpdatesOf(1);
        probes[2].Enabled = false;
        string[] fourth = UpdatesOf(1);

        // Traced through: b and d drop out during the first frame, leaving a, c, e, f for the
        // second. Then e is disabled, f destroyed and b enabled, giving a, c, b; disabling c
        // leaves a, b.
        Assert.Equal(["a", "c", "d", "e", "f"], first);
        Assert.Equal(["a", "c", "e", "f"], second);
        Assert.Equal(["a", "c", "b"], third);
        Assert.Equal(["a", "b"], fourth);
    }

    /// <summary>
    /// Clears the journal first, so only the frames stepped here count. The dot in ".Update" keeps
    /// LateUpdate and FixedUpdate out, and cutting at the first dot turns "a.Update" into "a".
    /// </summary>
    private string[] UpdatesOf(int frames)
    {
        journal.Clear();
        host.StepFrames(frames);
        return [.. journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..e.IndexOf('.', StringComparison.Ordinal)])];
    }

    [Fact]
    public void An_object_that_starts_inactive_wakes_only_when_activated()
    {
        Probe probe = Place("p");
        // Deactivated before it is spawned, so spawning and a whole frame leave the journal empty;
        // the later SetActive(true) wakes it immediately, without waiting for a frame.
        probe.SceneObject.SetActive(false);
        host.World.Spawn(probe.SceneObject);
        host.StepFrames(1);
        Assert.Empty(journal);

        probe.SceneObject.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
    }

    [Fact]
    public void A_destroyed_object_reads_as_missing_at_once_and_is_gone_at_the_end_of_the_frame()
    {
        host.FrameDelta = 0.001f;
        Probe parent = Place("parent");
        Probe child = Place("child", parent.SceneObject);
        host.World.Spawn(parent.SceneObject);
        SceneObject? seen = null;
        parent.onUpdate = p =>
        {
            EngineObject.Destroy(p.SceneObject);
            // The second call in the same frame must have no effect: OnDestroy is expected once.
            EngineObject.Destroy(p.SceneObject);
            seen = p.SceneObject;
            // Comparison with null already reports the destroyed object and its child as missing,
            // although the object stays in LiveObjects until the frame ends.
            Assert.True(p.SceneObject == null);
            Assert.True(child == null);
            Assert.Contains(p.SceneObject, host.World.LiveObjects);
        };
        host.StepFrames(2);

        Assert.NotNull(seen);
        Assert.DoesNotContain(seen, host.World.LiveObjects);
        Assert.Equal(1, journal.Count(e => e == "parent.OnDestroy"));
        Assert.Equal(1, journal.Count(e => e == "child.OnDestroy"));
        Assert.DoesNotContain("child.Update", journal.SkipWhile(e => e != "parent.OnDestroy"));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_keep_running()
    {
        host.FrameDelta = 0.001f;
        Probe broken = Place("broken");
        broken.onUpdate = _ => throw new InvalidOperationException("boom");
        Probe healthy = Place("healthy");
        host.World.Spawn(broken.SceneObject);
        host.World.Spawn(healthy.SceneObject);
        host.StepFrames(3);

        Assert.Equal(3, journal.Count(e => e == "healthy.Update"));
        // LateUpdate still comes in all three frames, so a throwing Update does not switch the
        // behaviour off.
        Assert.Equal(3, journal.Count(e => e == "broken.LateUpdate"));
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.StartsWith("broken/Probe threw in Update", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_overridden_lifecycle_methods_are_dispatched()
    {
        Assert.Equal(LifecycleHooks.None, new Bare().Hooks);
        // HasFlag with combined flags is true only if both Update and Start are set.
        Assert.True(new Probe().Hooks.HasFlag(LifecycleHooks.Update | LifecycleHooks.Start));
        Assert.False(new Probe().Hooks.HasFlag(LifecycleHooks.OnTriggerEnter2D));
    }

    [Fact]
    public void A_behaviour_with_its_updates_paused_gets_every_call_but_update_until_it_resumes()
    {
        // Built by hand because Place adds a plain Probe, which has no Pause.
        Idler idler = new SceneObject("idler").AddComponent<Idler>();
        idler.journal = journal;
        idler.label = "idler";
        Probe after = Place("after");
        host.World.Spawn(idler.SceneObject);
        host.World.Spawn(after.SceneObject);
        host.StepFrames(1);
        journal.Clear();

        idler.Pause(true);
        host.StepFrames(1);
        Assert.DoesNotContain("idler.Update", journal);
        Assert.Contains("idler.LateUpdate", journal);

        // Leaving and rejoining the frame calls while paused must not resume the updates.
        idler.SceneObject.SetActive(false);
        idler.SceneObject.SetActive(true);
        journal.Clear();
        host.StepFrames(1);
        Assert.DoesNotContain("idler.Update", journal);

        // The other probe was spawned after the idler, so its update comes later in the pass.
        // Unpausing there is too late for this frame, and the idler updates again in the next.
        after.onUpdate = _ => idler.Pause(false);
        journal.Clear();
        host.StepFrames(1);
        Assert.DoesNotContain("idler.Update", journal);
        journal.Clear();
        host.StepFrames(1);
        Assert.Contains("idler.Update", journal);
    }

    private sealed class Idler : Probe
    {
        public void Pause(bool paused) => UpdatesPaused = paused;
    }

    private sealed class Bare : Behaviour;
}

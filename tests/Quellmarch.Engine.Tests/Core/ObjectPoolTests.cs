/*
 * Tests pooled scene copies: a destroyed copy goes back to its pool and is handed out again as if
 * newly made. The usual cycle is to take a copy, change it, destroy it, step a frame so that the
 * copy becomes a spare, then take again and compare. The constructor builds a two-object template
 * with a probe and a collider, and the host supplies the world and physics the copies live in.
 * Since the same instance returns, its lives are told apart by comparing it with null, by the
 * probe's journal or by a LifeRef.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Core;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.02 s long, which the delayed-destroy test relies on: ten frames make 0.2 s,
    /// past its 0.1 s delay.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f };
    private readonly ObjectPool pool;

    public ObjectPoolTests()
    {
        var root = new SceneObject("Shot");
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        root.AddComponent<Probe>().label = "shot";
        root.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(root.Transform, false);
        tail.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        // The inactive tail gives the reuse test a child state to disturb and see restored.
        tail.SetActive(false);
        pool = new ObjectPool(new Template(root));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_copy_taken_again_lives_and_dies_like_a_new_one()
    {
        SceneObject first = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        Probe probe = first.GetComponent<Probe>()!;
        host.StepFrames(1);
        // The spread makes a separate list, so clearing the journal later leaves this record of a
        // new copy's first frame intact.
        List<string> firstLife = [.. probe.journal];
        first.Transform.LocalScale = new Vector3(5f, 5f, 1f);
        first.Transform.Find("Tail")!.SceneObject.SetActive(true);
        // Disabling before the journal is cleared keeps OnDisable out of it, which is why the
        // destroy below is expected to log OnDestroy alone.
        probe.Enabled = false;
        probe.journal.Clear();

        EngineObject.Destroy(first);
        Assert.True(first == null, "a destroyed pooled copy must read as null at once");
        host.StepFrames(1);
        Assert.Equal(["shot.OnDestroy"], probe.journal);
        Assert.Equal(1, pool.SpareCount);
        Assert.Equal(0, host.World.Physics.ColliderCount);

        probe.journal.Clear();
        SceneObject second = pool.Take(new Vector3(3f, 0f, 0f), Quaternion.Identity)!;
        host.StepFrames(1);

        Assert.Same(first, second);
        Assert.False(second == null);
        Assert.Equal(firstLife, probe.journal);
        Assert.True(probe.Enabled);
        Assert.Equal(new Vector3(2f, 2f, 1f), second.Transform.LocalScale);
        Assert.Equal(new Vector3(3f, 0f, 0f), second.Transform.Position);
        Assert.False(second.Transform.Find("Tail")!.SceneObject.ActiveSelf);
        Assert.Equal("Shot", Physics2D.OverlapCircle(new Vector2(3f, 0f), 0.1f)?.Name);
        Assert.Contains(second, host.World.LiveObjects);
        Assert.Single(host.World.LiveObjects, o => o.Name == "Shot");
    }

    [Fact]
    public void A_copy_taken_again_under_the_same_parent_is_its_child_once_more()
    {
        SceneObject holder = SceneObject.Create("Holder");
        SceneObject first = pool.Take(holder.Transform)!;
        EngineObject.Destroy(first);
        host.StepFrames(1);
        // The destroyed copy has to leave its parent's list, or the single-child check after the
        // next take would fail.
        Assert.Empty(holder.Transform.ChildList);

        SceneObject again = pool.Take(holder.Transform)!;

        Assert.Same(first, again);
        Assert.Same(holder.Transform, again.Transform.Parent);
        Assert.Equal([again.Transform], holder.Transform.ChildList);
        Assert.Equal(new Vector3(0f, -1f, 0f), again.Transform.Find("Tail")!.LocalPosition);
    }

    [Fact]
    public void A_copy_whose_components_changed_is_not_taken_again()
    {
        SceneObject copy = pool.Take(null)!;
        // The extra component makes the copy differ from its template, so the pool drops it
        // instead of keeping it as a spare.
        copy.AddComponent<Probe>();
        EngineObject.Destroy(copy);
        host.StepFrames(1);

        Assert.Equal(0, pool.SpareCount);
        Assert.NotSame(copy, pool.Take(null));
    }

    [Fact]
    public void Taking_and_destroying_allocates_nothing_once_the_pool_holds_enough()
    {
        var root = new SceneObject("Shot");
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        root.AddComponent<Engine.Rendering.SpriteRenderer>();
        var shots = new ObjectPool(new Template(root));
        var taken = new SceneObject[20];
        void Cycle()
        {
            for (int i = 0; i < taken.Length; i++)
            {
                taken[i] = shots.Take(new Vector3(i * 0.3f, 0f, 0f), Quaternion.Identity)!;
            }

            host.StepFrames(1);
            foreach (SceneObject obj in taken)
            {
                EngineObject.Destroy(obj);
            }

            // Lets the destroys complete, so that the next cycle can take the same twenty copies
            // rather than make new ones.
            host.StepFrames(1);
        }

        // Warm-up: the first cycle makes the twenty copies, and the others let lists and buffers
        // reach their size before allocation is measured.
        for (int i = 0; i < 5; i++)
        {
            Cycle();
        }

        // Counts this thread's allocations only, so tests running on other threads don't disturb
        // the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, shots.SpareCount);
    }

    [Fact]
    public void A_resting_pool_hands_a_destroyed_copy_out_only_after_a_whole_frame_of_it_reading_as_gone()
    {
        var resting = new ObjectPool(pool.Template) { RestFrames = 1 };
        SceneObject first = resting.Take(Vector3.Zero, Quaternion.Identity)!;
        host.StepFrames(1);
        EngineObject.Destroy(first);
        host.StepFrames(1);
        // A resting copy already counts as spare, though Take passes it over until its rest has
        // ended.
        Assert.Equal(1, resting.SpareCount);

        SceneObject during = resting.Take(Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(first, during);
        Assert.True(first == null, "a resting copy must still read as destroyed");
        host.StepFrames(1);
        // One more frame has passed since the copy became spare, which satisfies RestFrames = 1,
        // so the first instance comes back.
        SceneObject after = resting.Take(Vector3.Zero, Quaternion.Identity)!;

        Assert.Same(first, after);
        Assert.False(first == null);
    }

    [Fact]
    public void Copies_made_ahead_are_not_live_until_taken_and_then_start_their_life()
    {
        pool.Reserve(3);
        Assert.Equal(3, pool.SpareCount);
        Assert.DoesNotContain(host.World.LiveObjects, o => o.Name == "Shot");
        Assert.Equal(0, host.World.Physics.ColliderCount);

        SceneObject copy = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        host.StepFrames(1);

        Assert.Equal(2, pool.SpareCount);
        Assert.Equal(["shot.Awake", "shot.OnEnable", "shot.Start"], copy.GetComponent<Probe>()!.journal.Take(3));
        Assert.Equal("Shot", Physics2D.OverlapCircle(new Vector2(1f, 0f), 0.1f)?.Name);
    }

    [Fact]
    public void A_copy_taken_again_gets_the_templates_stored_values_and_its_own_values_as_constructed()
    {
        var root = new SceneObject("Unit");
        root.AddComponent<Counter>().stored = 7;
        root.AddComponent<Engine.Rendering.SpriteRenderer>().color = new Color(1f, 0.5f, 0.5f, 1f);
        var units = new ObjectPool(new Template(root));
        SceneObject copy = units.Take(Vector3.Zero, Quaternion.Identity)!;
        Counter counter = copy.GetComponent<Counter>()!;
        var sprite = copy.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        int heard = 0;
        // This subscription belongs to the first life; heard stays at 1 below because the second
        // Bump must not reach it.
        counter.Changed += () => heard++;
        counter.stored = 70;
        counter.Bump();
        sprite.Alpha = 0f;
        var block = new Engine.Rendering.PropertyBlock();
        block.SetFloat("_HitEffect", 1f);
        sprite.SetPropertyBlock(block);

        object made = counter.Made!;

        EngineObject.Destroy(copy);
        host.StepFrames(1);
        Counter again = units.Take(Vector3.Zero, Quaternion.Identity)!.GetComponent<Counter>()!;
        Assert.Null(again.LastTouched);
        again.Bump();

        Assert.Same(counter, again);
        Assert.Same(made, again.Made);
        Assert.Equal(7, again.stored);
        // Each is 1 because count, seen and distinct start over: had they been kept, the second
        // Bump would have made them 2.
        Assert.Equal((1, 1, 1), (again.Count, again.Seen, again.Distinct));
        Assert.Equal(1, heard);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), sprite.color);
        Assert.False(sprite.HasPropertyBlock);
    }

    [Fact]
    public void A_delayed_destroy_asked_of_one_life_does_not_end_the_next_and_an_old_reference_stays_gone()
    {
        SceneObject copy = pool.Take(Vector3.Zero, Quaternion.Identity)!;
        // Records the life as well as the object, so Target is null below even though the same
        // instance is live again.
        var held = new LifeRef<SceneObject>(copy);
        EngineObject.Destroy(copy, 0.1f);
        // Ends the life at once while the delayed destroy is still pending. The ten frames after
        // the next take span 0.2 s, so the 0.1 s delay would run out during the second life.
        EngineObject.Destroy(copy);
        host.StepFrames(1);

        SceneObject again = pool.Take(Vector3.Zero, Quaternion.Identity)!;
        host.StepFrames(10);

        Assert.Same(copy, again);
        Assert.False(again == null, "the first life's delayed destroy ended the second life");
        Assert.Null(held.Target);
        Assert.Same(again, new LifeRef<SceneObject>(again).Target);

        EngineObject.Destroy(again, 0.1f);
        host.StepFrames(10);
        Assert.True(again == null, "a delayed destroy of the current life must still happen");
    }

    [Fact]
    public void A_worlds_pools_hand_each_template_and_each_shape_its_own_copies_back()
    {
        TemplatePools pools = host.World.Pools;
        // Held in a local so that both shaped takes pass the same delegate. The label is set after
        // the component is added, so a journal starting with marker.Awake shows that Awake waits
        // until the delegate has run.
        Action<SceneObject> withMarker = static o => o.AddComponent<Probe>().label = "marker";
        SceneObject plain = pools.Take(pool.Template, Vector3.Zero, Quaternion.Identity)!;
        SceneObject shaped = pools.Take(pool.Template, Vector3.Zero, Quaternion.Identity, withMarker)!;
        Assert.Single(plain.GetComponents<Probe>());
        Assert.Equal(["shot", "marker"], shaped.GetComponents<Probe>().Select(p => p.label));
        Assert.Equal(["marker.Awake", "marker.OnEnable"], shaped.GetComponents<Probe>()[1].journal);

        EngineObject.Destroy(plain);
        EngineObject.Destroy(shaped);
        host.StepFrames(3);

        Assert.Same(shaped, pools.Take(pool.Template, Vector3.Zero, Quaternion.Identity, withMarker));
        Assert.Same(plain, pools.Take(pool.Template, Vector3.Zero, Quaternion.Identity));
        Assert.Null(pools.Take(null, Vector3.Zero, Quaternion.Identity));
        Assert.True(host.World.Log.Contains(Logging.LogLevel.Error, "Instantiate: the object to copy is missing"));
    }

    [Fact]
    public void A_particle_effect_taken_again_starts_with_no_particles_and_nothing_played()
    {
        var root = new SceneObject("Sparks");
        Engine.Rendering.ParticleEffect template = root.AddComponent<Engine.Rendering.ParticleEffect>();
        template.playOnAwake = false;
        template.burstCount = 5;
        // Ten seconds outlasts the few frames here, so a count of 0 later shows clearing, not
        // particles that ran out.
        template.startLifetime = 10f;
        var sparks = new ObjectPool(new Template(root));
        var effect = sparks.Take(Vector3.Zero, Quaternion.Identity)!.GetComponent<Engine.Rendering.ParticleEffect>()!;
        effect.Play();
        Assert.Equal(5, effect.ParticleCount);

        EngineObject.Destroy(effect.SceneObject);
        host.StepFrames(1);
        var again = sparks.Take(Vector3.Zero, Quaternion.Identity)!.GetComponent<Engine.Rendering.ParticleEffect>()!;
        host.StepFrames(1);

        Assert.Same(effect, again);
        Assert.Equal(0, again.ParticleCount);
        Assert.False(again.isPlaying);
        Assert.False(again.SceneObject == null, "an effect never played must not end itself");
    }

    /// <summary>
    /// Holds the kinds of field a pool has to deal with: a stored public value, counters and
    /// collections built up while running, an event, and one field marked to survive.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int stored;
        private readonly List<int> seen = [];
        /// <summary>
        /// Counts over all instances and lives, so each Bump adds a new number and a set that was
        /// not cleared would show two entries.
        /// </summary>
        private static int bumpsEver;
        private readonly HashSet<int> distinct = [];
        private int count;
        private object? lastTouched;
        [KeptInPool]
        private object? made;

        public event Action? Changed;

        public int Count => count;

        public int Seen => seen.Count;

        public int Distinct => distinct.Count;

        public object? LastTouched => lastTouched;

        public object? Made => made;

        public void Bump()
        {
            count++;
            seen.Add(count);
            distinct.Add(++bumpsEver);
            lastTouched = this;
            // Made once and then reused, so a second life sees the same object only if the pool
            // kept it.
            made ??= new object();
            Changed?.Invoke();
        }
    }
}

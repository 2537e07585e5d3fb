/*
 * Checks which behaviours hear trigger calls, in what order, and how contacts end when colliders
 * leave. Scenes are built from circles, mostly by Touching, and stepped by whole frames; at a
 * frame delta of 0.02 the expected calls come to one physics step per frame. ContactRecorder
 * instances write into one shared list, so the list shows the order across objects. The first step
 * a pair touches gives Enter, later ones give Stay, and removal of a collider gives Exit.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

public sealed class ContactDeliveryTests
{
    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_behaviours_still_hear_the_contact()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        SceneObject arrow = SceneObject.Create("Arrow", null);
        // Added before the recorder so that it throws first; the recorder on the same object must
        // still get its turn. Both objects stay at the origin and therefore overlap.
        arrow.AddComponent<Thrower>();
        arrow.AddComponent<ContactRecorder>().Calls = calls;
        arrow.AddComponent<CircleCollider2D>().IsTrigger = true;
        arrow.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        SceneObject enemy = SceneObject.Create("Enemy", null);
        enemy.AddComponent<ContactRecorder>().Calls = calls;
        enemy.AddComponent<CircleCollider2D>();

        host.StepFrames(1);

        Assert.Equal(["Arrow.TriggerEnter(Enemy)", "Enemy.TriggerEnter(Arrow)"], calls);
        Assert.Contains(host.LogEntries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Arrow/Thrower threw in OnTriggerEnter2D", StringComparison.Ordinal));
    }

    /// <summary>
    /// Objects with no contact handler are skipped, but a handler added later, even by another
    /// object's call earlier in the same step, hears the calls from then on.
    /// </summary>
    [Fact]
    public void A_handler_added_while_touching_hears_the_stay_calls_at_once()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        // With radius 0.5, circles touch when their centres are less than 1 apart. Scout touches
        // Near, and Arrow touches both Near and Far, each at 0.8. Scout and Arrow are 1.6 apart
        // and do not touch.
        SceneObject scout = Touching("Scout", new Vector2(-0.8f, 0f), trigger: true);
        Touching("Arrow", new Vector2(0.8f, 0f), trigger: true);
        Touching("Near", Vector2.Zero, trigger: false);
        SceneObject far = Touching("Far", new Vector2(1.6f, 0f), trigger: false);
        host.StepFrames(1);
        // The first step has already used up the Enter calls. In the next one Scout's Stay adds
        // the recorder to Far before the Arrow and Far pair is delivered, so two steps give two
        // Stay calls.
        scout.AddComponent<RecorderAdder>().Set(far, calls);

        host.StepFrames(2);

        Assert.Equal(["Far.TriggerStay(Arrow)", "Far.TriggerStay(Arrow)"], calls);
    }

    /// <summary>
    /// A handler that takes the place of another component, so the object has as many as before, hears
    /// the calls at the next step all the same.
    /// </summary>
    [Fact]
    public void A_handler_put_in_place_of_another_component_hears_the_calls()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        Touching("Arrow", new Vector2(0.4f, 0f), trigger: true);
        SceneObject enemy = Touching("Enemy", Vector2.Zero, trigger: false);
        Quiet quiet = enemy.AddComponent<Quiet>();
        host.StepFrames(1);
        // Immediate removal matters: the component count is back to its old value before the next
        // step, so a check of the count alone would miss the swap.
        EngineObject.DestroyImmediate(quiet);
        enemy.AddComponent<ContactRecorder>().Calls = calls;

        host.StepFrames(1);

        Assert.Equal(["Enemy.TriggerStay(Arrow)"], calls);
    }

    [Fact]
    public void A_copy_of_a_template_carries_the_stored_shape_and_takes_part_at_once()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        // Built with the constructor, the template stays out of the physics world; only its copy
        // is to be found there.
        var template = new SceneObject("Zone");
        template.Layer = Layers.Player;
        CircleCollider2D circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = 3f;
        circle.IsTrigger = true;
        circle.Offset = new Vector2(1f, 0f);
        template.AddComponent<Body2D>().BodyType = BodyType.Kinematic;

        SceneObject? copy = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.NotNull(copy);
        CircleCollider2D copied = copy.GetComponent<CircleCollider2D>()!;
        Assert.Equal(3f, copied.Radius);
        Assert.True(copied.IsTrigger);
        Assert.Equal(BodyType.Kinematic, copied.AttachedBody?.BodyType);
        // The copy's centre is 10 + 1 = 11 and its edge 14, so a query reaching from 13.4 to 13.6
        // hits. If the offset were lost, the edge would be at 13 and the query would miss. No
        // frame is stepped first.
        Assert.Same(copied, Physics2D.OverlapCircle(new Vector2(13.5f, 0f), 0.1f));
        // The template's circle would cover the origin if it took part, so null shows that it does
        // not.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1f));
    }

    /// <summary>A hub touching three neighbours, and a loner touching nothing, leave one by one.</summary>
    [Fact]
    public void Each_collider_that_leaves_ends_its_own_contacts_and_no_others()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        SceneObject hub = Touching("Hub", Vector2.Zero, trigger: true);
        hub.AddComponent<ContactRecorder>().Calls = calls;
        SceneObject[] others =
        [
            Touching("Left", new Vector2(-0.8f, 0f), trigger: false),
            Touching("Right", new Vector2(0.8f, 0f), trigger: false),
            Touching("Up", new Vector2(0f, 0.8f), trigger: false),
        ];
        SceneObject loner = Touching("Loner", new Vector2(10f, 0f), trigger: false);
        host.StepFrames(1);
        calls.Clear();

        var frames = new List<string>();
        // Loner goes first and must end nothing. The neighbours then leave in an order different
        // from their creation: Right, Left, Up.
        foreach (SceneObject leaving in new[] { loner, others[1], others[0], others[2] })
        {
            calls.Clear();
            EngineObject.Destroy(leaving);
            host.StepFrames(1);
            // Neighbours still touching the hub go on producing Stay calls, which are filtered out
            // to leave only the endings.
            frames.Add(string.Join(" ", calls.Where(c => !c.Contains("Stay", StringComparison.Ordinal))));
        }

        Assert.Equal(["", "Hub.TriggerExit(Right)", "Hub.TriggerExit(Left)", "Hub.TriggerExit(Up)"], frames);
    }

    /// <summary>
    /// Triggers get a kinematic body and the others none, which makes those static. Two static
    /// shapes make no contact, so a touching pair needs at least one trigger here.
    /// </summary>
    private static SceneObject Touching(string name, Vector2 position, bool trigger)
    {
        SceneObject obj = SceneObject.Create(name, null);
        obj.Transform.Position = new Vector3(position, 0f);
        CircleCollider2D circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        circle.IsTrigger = trigger;
        if (trigger)
        {
            obj.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        }

        return obj;
    }

    /// <summary>Gives another object a recorder the first time this one stays in a contact.</summary>
    private sealed class RecorderAdder : Behaviour
    {
        private SceneObject? target;
        private List<string> calls = [];

        public void Set(SceneObject to, List<string> into)
        {
            target = to;
            calls = into;
        }

        protected internal override void OnTriggerStay2D(Collider2D other)
        {
            // Stay comes on every step, so the check for an existing recorder keeps a second one
            // from doubling the entries.
            if (target is not null && target.GetComponent<ContactRecorder>() is null)
            {
                target.AddComponent<ContactRecorder>().Calls = calls;
            }
        }
    }

    /// <summary>
    /// Overrides no contact method, so it adds to the component count without making its object a
    /// listener.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}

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

    [Fact]
    public void A_copy_of_a_template_carries_the_stored_shape_and_takes_part_at_once()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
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
        Assert.Same(copied, Physics2D.OverlapCircle(new Vector2(13.5f, 0f), 0.1f));
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1f));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }
}

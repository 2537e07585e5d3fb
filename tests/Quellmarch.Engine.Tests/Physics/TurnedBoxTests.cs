/*
 * Checks a thin box, 0.5 by 10, rotated about its centre. The first test steps the world and looks
 * at contacts and bounds after a quarter turn; the second asks TouchesCircle directly, without a
 * step, at several angles.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Physics;

namespace Quellmarch.Engine.Tests.Physics;

/// <summary>A box turned about z: contacts come from the upright box bounding it, and the turned box answers exactly.</summary>
public sealed class TurnedBoxTests
{
    [Fact]
    public void A_long_thin_box_turned_a_quarter_lies_across_and_meets_what_is_beside_it()
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        var calls = new List<string>();
        BoxCollider2D beam = Beam(angle: 90f);
        beam.SceneObject.AddComponent<ContactRecorder>().Calls = calls;
        // Turned by 90 degrees, the beam reaches from -5 to 5 along x and meets Beside. Unturned,
        // it would stand upright and meet Below instead. The probes have no recorder, so the
        // beam's side of the contact is the whole log.
        Probe("Beside", new Vector2(4f, 0f));
        Probe("Below", new Vector2(0f, -4f));

        host.StepFrames(1);

        Assert.Equal(["Beam.TriggerEnter(Beside)"], calls);
        Assert.Equal(10f, beam.Bounds.Width, 3);
        Assert.Equal(0.5f, beam.Bounds.Height, 3);
        Assert.False(beam.IsTurned);
    }

    /// <summary>
    /// At 30 degrees the beam's upper end lies at (-5 sin 30, 5 cos 30) = (-2.5, 4.33). The
    /// mirrored point (2.5, 4.33) is still inside the upright bounding box, about 2.7 by 4.5 in
    /// half extents, so that row fails if the bounds alone are tested.
    /// </summary>
    public static TheoryData<float, float, float, bool> Circles => new()
    {
        // angle of a 0.5 × 10 box about its centre, circle centre x, y, touches
        { 0f, 0f, 4.9f, true },
        { 0f, 2f, 2f, false },
        { 30f, -2.5f, 4.33f, true },
        { 30f, 2.5f, 4.33f, false },
        { -30f, 2.5f, 4.33f, true },
        { -30f, 2.5f, -4.33f, false },
        { 45f, 0.6f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void A_circle_touches_the_turned_box_only_where_the_box_really_is(float angle, float x, float y, bool touches)
    {
        using var host = new HeadlessHost { FrameDelta = 0.02f };
        BoxCollider2D beam = Beam(angle);

        Assert.Equal(touches, beam.TouchesCircle(new Vector2(x, y), 0.3f));
        // A multiple of 90 degrees leaves the sides parallel to the axes, so the box doesn't count
        // as turned.
        Assert.Equal(angle % 90f != 0f, beam.IsTurned);
    }

    private static BoxCollider2D Beam(float angle)
    {
        SceneObject beam = SceneObject.Create("Beam", null);
        beam.Transform.LocalAngle = angle;
        BoxCollider2D box = beam.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 10f);
        box.IsTrigger = true;
        // Without a body on the beam there would be no contact to record, as the probes have none
        // either.
        beam.AddComponent<Body2D>().BodyType = BodyType.Kinematic;
        return box;
    }

    private static void Probe(string name, Vector2 at)
    {
        SceneObject probe = SceneObject.Create(name, null);
        probe.Transform.Position = new Vector3(at, 0f);
        probe.AddComponent<CircleCollider2D>().Radius = 0.4f;
    }
}

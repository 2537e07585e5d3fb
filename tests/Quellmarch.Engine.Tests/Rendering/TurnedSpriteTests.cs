/*
 * Checks that rotation reaches the screen only as a turn about z, with the sprite at full size
 * however it is tipped about x or y. The tests read the command's matrix, which maps the unit
 * square to the screen: its first row is the quad's x axis, its second the y axis, and (0.5, 0.5)
 * lands on the sprite's centre. A last test pins down the Euler order on which the expected turns
 * depend.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

/// <summary>The view is 2D: a sprite tipped out of its plane is drawn laid flat, facing the viewer.</summary>
public class TurnedSpriteTests
{
    /// <summary>
    /// Positive z turns counter-clockwise. After a quarter turn the sprite's right points up, which
    /// is (0, -64) on a screen with y down, and its downward axis points right. Seen in true
    /// perspective, the two edge-on cases would shrink to a line; here they must match the upright
    /// one.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2, Vector2> Turns => new()
    {
        // name, Euler angles (x, y, z), expected screen x axis and y axis of the quad (64 px a unit, y down)
        { "upright", Vector3.Zero, new(64, 0), new(0, 64) },
        { "a quarter turn about z", new(0, 0, 90), new(0, -64), new(64, 0) },
        { "laid on the ground and turned half round", new(90, 0, 180), new(-64, 0), new(0, -64) },
        { "tipped onto its edge about x", new(90, 0, 0), new(64, 0), new(0, 64) },
        { "tipped about y", new(0, 90, 0), new(64, 0), new(0, 64) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_sprite_keeps_its_full_size_and_only_its_turn_about_z(string name, Vector3 euler, Vector2 xAxis, Vector2 yAxis)
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite(name, new Vector3(1f, 1f, 0f));
        renderer.Transform.LocalRotation = Transform.FromEuler(euler.X, euler.Y, euler.Z);

        Matrix3x2 quad = Assert.Single(scene.Frame()).Transform;

        AssertNear(xAxis, new Vector2(quad.M11, quad.M12));
        AssertNear(yAxis, new Vector2(quad.M21, quad.M22));
        // The pivot (the sprite's centre) stays on the object: one unit right and up of the screen centre.
        AssertNear(new Vector2(704, 296), Vector2.Transform(new Vector2(0.5f, 0.5f), quad));
    }

    /// <summary>
    /// With worldPositionStays false the child keeps its local position of zero and so moves to the
    /// parent at x = -2, giving 640 - 128 = 512. The parent's scale doubles the width to 128, and
    /// the half turn about z makes it -128. Flattening must not lose either of them.
    /// </summary>
    [Fact]
    public void A_flattened_child_keeps_its_place_and_scale_under_a_moved_and_scaled_parent()
    {
        using RenderScene scene = new();
        SpriteRenderer renderer = scene.AddSprite("pool", Vector3.Zero);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(-2f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        scene.Host.World.Spawn(parent);
        renderer.Transform.SetParent(parent.Transform, worldPositionStays: false);
        renderer.Transform.LocalRotation = Transform.FromEuler(90f, 0f, 180f);

        Matrix3x2 quad = Assert.Single(scene.Frame()).Transform;

        AssertNear(new Vector2(-128, 0), new Vector2(quad.M11, quad.M12));
        AssertNear(new Vector2(512, 360), Vector2.Transform(new Vector2(0.5f, 0.5f), quad));
    }

    [Fact]
    public void Euler_angles_turn_about_z_first_then_x_then_y()
    {
        Quaternion q = Transform.FromEuler(90f, 0f, 180f);

        AssertNear(new Vector3(-1f, 0f, 0f), Vector3.Transform(Vector3.UnitX, q));
        // This axis tells the order apart. Turning about z first sends Y to -Y, and the quarter
        // turn about x then takes that to -Z. With x first the result would be +Z.
        AssertNear(new Vector3(0f, 0f, -1f), Vector3.Transform(Vector3.UnitY, q));
        AssertNear(new Vector3(0f, -1f, 0f), Vector3.Transform(Vector3.UnitZ, q));
        Assert.Equal(180f, Transform.ZAngle(q), 3);
    }

    /// <summary>
    /// Trigonometry in floats leaves small remainders, so exact equality would fail. A hundredth of
    /// a pixel is enough here, while the overload for unit vectors is stricter.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.0001f, $"expected {expected}, got {actual}");
}

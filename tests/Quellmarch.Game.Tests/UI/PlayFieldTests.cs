/*
 * Checks the walls that BackgroundBoundary builds around a background picture and the limits
 * CameraFollow keeps while tracking the hero. The tests put small objects into an empty booted
 * host, step a few frames so the components can act, and then read transforms, colliders and the
 * log. The Background helper supplies the field for both subjects: the wall tests inspect its
 * children, and the camera test hands its boundary to the camera.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

public sealed class PlayFieldTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds and log entries are
    /// not shared between cases, and Dispose ends the host afterwards.
    /// </summary>
    private readonly HeadlessHost host = GameHost.Boot();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Scale and sprite are set before the object is spawned, because the walls are derived from
    /// both. The one frame gives the boundary time to build them or to report a missing sprite.
    /// </summary>
    private SceneObject Background(Vector3 scale, bool withSprite = true)
    {
        var obj = new SceneObject("Background");
        obj.Transform.LocalScale = scale;
        if (withSprite)
        {
            // 1920 × 1088 pixels at 32 a unit: 60 × 34 units.
            obj.AddComponent<SpriteRenderer>().sprite = Resources.Load<Sprite>("Sprites/Field/ground");
        }

        obj.AddComponent<BackgroundBoundary>();
        host.World.Spawn(obj);
        host.StepFrames(1);
        return obj;
    }

    [Fact]
    public void Walls_stand_on_the_edges_of_the_scaled_picture_as_solid_static_boxes()
    {
        // The picture becomes 60 × 0.5 = 30 wide and 34 × 2 = 68 high, which puts the walls at x =
        // ±15 and y = ±34. The side walls are 78 high around y = 1, so they run from -38 to 40 and
        // reach past both corners.
        SceneObject field = Background(new Vector3(0.5f, 2f, 1f));
        (string Name, Vector2 Position, Vector2 Size)[] expected =
        [
            ("RightBoundary", new(15f, 1f), new(0.015625f, 78f)),
            ("LeftBoundary", new(-15f, 1f), new(0.015625f, 78f)),
            ("TopBoundary", new(0f, 34f), new(30f, 0.015625f)),
            ("BottomBoundary", new(0f, -34f), new(30f, 0.015625f)),
        ];

        Assert.Equal(new Vector2(30f, 68f), field.GetComponent<BackgroundBoundary>()!.GetSpriteSize());
        foreach ((string name, Vector2 position, Vector2 size) in expected)
        {
            SceneObject wall = field.FindChild(name)!;
            Assert.Equal(new Vector3(position, 0f), wall.Transform.LocalPosition);
            Assert.Equal(size, wall.GetComponent<BoxCollider2D>()!.Size);
            Assert.False(wall.GetComponent<BoxCollider2D>()!.IsTrigger);
            Assert.Equal(BodyType.Static, wall.GetComponent<Body2D>()!.BodyType);
            Assert.Equal("wall", wall.LayerName);
        }
    }

    [Fact]
    public void A_background_without_a_sprite_is_reported_and_gets_no_walls()
    {
        SceneObject field = Background(Vector3.One, withSprite: false);

        Assert.Equal(0, field.Transform.ChildCount);
        Assert.True(host.LogContains(LogLevel.Error, "Background object \"Background\" has no SpriteRenderer or sprite."));
    }

    /// <summary>
    /// The camera may move by half the difference between field and view: (60 - 20) / 2 = 20
    /// sideways and (34 - 11.25) / 2 = 11.375 up or down. A hero at (5, -3) is inside that range
    /// and is followed exactly, while one at (-100, -100) leaves the camera at (-20, -11.375).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(5f, -3f, 5f, -3f)]
    [InlineData(100f, 0f, 20f, 0f)]
    [InlineData(-100f, -100f, -20f, -11.375f)]
    public void The_camera_follows_the_hero_but_never_looks_past_the_field(float heroX, float heroY, float cameraX, float cameraY)
    {
        // A 60 × 34 field seen 20 × 11.25 units at a time.
        SceneObject field = Background(Vector3.One);
        SceneObject hero = SceneObject.Create("Hero");
        // No target is assigned to the camera, so this tag is what lets it find the hero.
        hero.Tag = "Player";
        SceneObject cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>();
        CameraFollow follow = cameraObject.AddComponent<CameraFollow>();
        follow.field = field.GetComponent<BackgroundBoundary>();

        hero.Transform.Position = new Vector3(heroX, heroY, 0f);
        host.StepFrames(2);

        Assert.Equal(new Vector3(cameraX, cameraY, -10f), cameraObject.Transform.Position);
    }

    [Fact]
    public void A_camera_with_nothing_to_follow_says_so_once_and_stays_put()
    {
        SceneObject cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Transform.Position = new Vector3(1f, 2f, -10f);
        cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraFollow>();

        // Several frames run so that a warning repeated per frame would show up as more than one
        // entry and fail the Single check.
        host.StepFrames(5);

        Assert.Equal(new Vector3(1f, 2f, -10f), cameraObject.Transform.Position);
        Assert.Single(host.LogEntries, e => e.Level == LogLevel.Warning && e.Message == "Main Camera: the camera has no target and no object is tagged \"Player\"; it stays where it is.");
    }
}

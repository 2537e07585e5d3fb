/*
 * Checks projection, the choice of Camera.Main and the drawing order of several cameras against
 * pixel values worked out by hand. RenderScene supplies a tagged main camera at the origin. The
 * numbers rest on a view 11.25 units high, which makes 64 pixels per unit on a 720-pixel screen.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// On 1280×720 the point (1, 1, 0) lies 64 px right of and above the centre: 640 + 64 = 704 and
    /// 360 - 64 = 296. On 1920×1080 a unit is 1080 / 11.25 = 96 px, so x = 1 gives 960 + 96 = 1056.
    /// </summary>
    public static TheoryData<Vector3, Vector2, Vector3, Vector2> Projections => new()
    {
        // camera position, screen size, world point, expected top-left pixels
        { Vector3.Zero, new(1280, 720), Vector3.Zero, new(640, 360) },
        { Vector3.Zero, new(1280, 720), new(1, 1, 0), new(704, 296) },
        { Vector3.Zero, new(1280, 720), new(-10, -5.625f, 0), new(0, 720) },
        { new(3, 2, -10), new(1280, 720), new(3, 2, 0), new(640, 360) },
        { Vector3.Zero, new(1920, 1080), new(1, 0, 0), new(1056, 540) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_points_project_to_top_left_pixels_and_back(Vector3 cameraAt, Vector2 screen, Vector3 world, Vector2 pixels)
    {
        using RenderScene scene = new();
        scene.Host.World.Screen.Width = (int)screen.X;
        scene.Host.World.Screen.Height = (int)screen.Y;
        scene.Camera.Transform.Position = cameraAt;

        Vector3 projected = scene.Camera.WorldToScreenPoint(world);
        Vector3 back = scene.Camera.ScreenToWorldPoint(projected);

        Assert.Equal(pixels, new Vector2(projected.X, projected.Y));
        // Z carries the distance in front of the camera: a camera at -10 sees a point at 0 with
        // depth 10.
        Assert.Equal(world.Z - cameraAt.Z, projected.Z);
        Assert.Equal(world.X, back.X, 4);
        Assert.Equal(world.Y, back.Y, 4);
        Assert.Equal(screen.Y - pixels.Y, scene.Camera.WorldToScreenPointBottomLeft(world).Y);
    }

    [Fact]
    public void Default_size_shows_sixty_four_pixels_per_unit_on_the_reference_screen()
    {
        using RenderScene scene = new();

        // This is half the visible height, so 720 / (2 × 5.625) = 64.
        Assert.Equal(5.625f, scene.Camera.orthographicSize);
        Assert.Equal(64f, scene.Camera.View.PixelsPerUnit);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_else_the_first_camera()
    {
        using RenderScene scene = new();
        Camera untagged = SceneObject.Create("Side").AddComponent<Camera>();
        Assert.Same(scene.Camera, Camera.Main);

        scene.Camera.Enabled = false;
        Assert.Same(untagged, Camera.Main);

        // A camera is passed over both when it is disabled itself and when its object is inactive.
        untagged.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_the_lowest_clears_with_its_background()
    {
        using RenderScene scene = new();
        scene.Camera.depth = 5f;
        scene.Camera.backgroundColor = Color.Red;
        Camera low = SceneObject.Create("Low").AddComponent<Camera>();
        low.depth = -3f;
        low.backgroundColor = Color.Blue;
        low.Transform.Position = new Vector3(1, 0, 0);
        scene.AddSprite("s", Vector3.Zero);

        scene.Host.StepFrames(1);
        IReadOnlyList<DrawCommand> frame = scene.Recorder.LastFrame;

        // One clear, then the sprite once for each of the two cameras; the higher camera adds no
        // clear of its own.
        Assert.Equal(3, frame.Count);
        Assert.Same(low, frame[0].Source2);
        Assert.Equal(Color.Blue, frame[0].Color);
        Assert.Null(frame[0].Texture);
        Assert.Equal(new Vector2(1280, 720), new Vector2(frame[0].Transform.M11, frame[0].Transform.M22));
        // Translation is the quad's corner, 32 px left of its centre. The low camera stands one
        // unit to the right, so it draws the sprite at 640 - 64 - 32 = 544, and the main camera at
        // 640 - 32 = 608.
        Assert.Equal(544f, frame[1].Transform.Translation.X);
        Assert.Equal(608f, frame[2].Transform.Translation.X);
    }
}

/*
 * Checks the persistent CanvasManager and the ButtonScaler on a booted headless host. The manager
 * sets up the screen, moves on to the menu after one frame, and then adjusts canvases and frame
 * rate on later scene loads. Tests of that later behaviour first go through StartAtTheMenu,
 * because a manager must already be alive when their own registered scene loads. Named builds the
 * objects of those scenes.
 */
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.UI;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Tests.UI;

/// <summary>The shipped first scene, the canvas scaling that follows every load, and the hover growth of buttons.</summary>
public sealed class CanvasManagerTests : IDisposable
{
    private readonly HeadlessHost host = GameHost.Boot();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_first_scene_of_the_list_sets_up_the_screen_and_leaves_for_the_menu_after_one_frame()
    {
        // Set to something other than 60 so that the expected value can only come from the scene's
        // own setup.
        host.World.Screen.TargetFrameRate = 144;
        string first = SceneList.Load(host.World.Resources)!.First!;
        Assert.True(host.LoadScene(first));
        // Read before the step, so that the checks after the switch can show the same manager
        // outlived its scene.
        CanvasManager manager = CanvasManager.Instance!;

        Screen screen = host.World.Screen;
        Assert.Equal(
            (ScreenOrientation.LandscapeLeft, true, true, false, false, 60),
            (screen.Orientation, screen.AutorotateToLandscapeLeft, screen.AutorotateToLandscapeRight,
                screen.AutorotateToPortrait, screen.AutorotateToPortraitUpsideDown, screen.TargetFrameRate));
        Assert.True(screen.LandscapeOnly);

        host.StepFrames(1);

        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        Assert.Same(manager, CanvasManager.Instance);
        Assert.True(manager.SceneObject.IsLive);
    }

    [Fact]
    public void A_scene_loaded_later_has_its_scaled_canvases_set_to_the_reference_and_others_left_alone()
    {
        StartAtTheMenu();
        host.Scenes.Register("Later", () =>
        [
            Named("Scaled", o =>
            {
                o.AddComponent<Canvas>();
                CanvasScaler scaler = o.AddComponent<CanvasScaler>();
                // These four settings all differ from the expected ones, so each has to be written
                // by the load for the test to pass.
                scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
                scaler.referenceResolution = new Vector2(800f, 600f);
                scaler.screenMatchMode = ScreenMatchMode.Expand;
                scaler.matchWidthOrHeight = 1f;
            }),
            Named("Plain", o => o.AddComponent<Canvas>().scaleFactor = 2f),
        ]);
        // Changed after the first setup, so finding 60 again shows that the frame rate is set on
        // later loads too.
        host.World.Screen.TargetFrameRate = 30;
        Assert.True(host.LoadScene("Later"));

        CanvasScaler scaled = host.World.Find("Scaled")!.GetComponent<CanvasScaler>()!;
        Assert.Equal(
            (CanvasScaleMode.ScaleWithScreenSize, new Vector2(1280f, 720f), ScreenMatchMode.MatchWidthOrHeight, 0.5f),
            (scaled.uiScaleMode, scaled.referenceResolution, scaled.screenMatchMode, scaled.matchWidthOrHeight));
        Assert.Null(host.World.Find("Plain")!.GetComponent<CanvasScaler>());
        Assert.Equal(2f, host.World.Find("Plain")!.GetComponent<Canvas>()!.ScaleFactor);
        Assert.Equal(60, host.World.Screen.TargetFrameRate);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_sends_nobody_back_to_the_menu()
    {
        CanvasManager first = StartAtTheMenu();
        host.Scenes.Register("Later", () => [Named("Second", o => o.AddComponent<CanvasManager>())]);
        Assert.True(host.LoadScene("Later"));
        // A manager leaves for the menu after one frame, so two frames are enough for a second one
        // to show that it wrongly does the same.
        host.StepFrames(2);

        Assert.Same(first, CanvasManager.Instance);
        Assert.Null(host.World.Find("Second"));
        Assert.Equal("Later", host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_hovered_button_grows_on_real_time_and_shrinks_back_from_where_it_was_when_the_pointer_leaves()
    {
        host.Scenes.Register("Buttons", () =>
        [
            Named("Canvas", o =>
            {
                o.AddComponent<RectTransform>();
                o.AddComponent<Canvas>();
                var button = new SceneObject("Button");
                button.Transform.SetParent(o.Transform, false);
                button.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 80f);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                button.AddComponent<ButtonScaler>();
            }),
        ]);
        Assert.True(host.LoadScene("Buttons"));
        // Stops game time, so the growth can only advance on real time.
        host.World.Clock.Scale = 0f;
        Transform button = host.World.Find("Canvas/Button")!.Transform;
        Vector2 centre = host.ScreenCenterOf("Canvas/Button")!.Value;

        host.PointerAt(centre);
        host.Step(0.15f);
        float halfway = button.LocalScale.X;
        Assert.InRange(halfway, 1.01f, 1.19f);

        // No Step follows before the check, so it reads the scale right after the pointer has
        // left: a little below halfway, not snapped to 1 and not carried on to 1.2.
        host.PointerAt(new Vector2(5f, 5f));
        Assert.InRange(button.LocalScale.X, 1.001f, halfway - 0.001f);
        // The shrinking has replaced the unfinished growth; two tweens on one scale would work
        // against each other.
        Assert.Equal(1, host.World.Tweens.Count);
        host.Step(0.35f);
        Assert.Equal(Vector3.One, button.LocalScale);

        host.PointerAt(centre);
        host.Step(0.35f);
        Assert.Equal(1.2f, button.LocalScale.X, 4);
        // A finished tween is removed, even while the pointer stays on the button.
        Assert.Equal(0, host.World.Tweens.Count);
    }

    /// <summary>
    /// Loads a scene holding only a manager and steps the one frame it waits before opening the
    /// menu. The returned manager stays alive, so scenes loaded afterwards go through its handling.
    /// </summary>
    private CanvasManager StartAtTheMenu()
    {
        host.Scenes.Register("Start", () => [Named("CanvasManager", o => o.AddComponent<CanvasManager>())]);
        Assert.True(host.LoadScene("Start"));
        host.StepFrames(1);
        Assert.Equal("Menu", host.World.Scenes.ActiveScene);
        return CanvasManager.Instance!;
    }

    /// <summary>
    /// Creates and fills an object in one expression, which lets the scene builders list their
    /// objects inline.
    /// </summary>
    private static SceneObject Named(string name, Action<SceneObject> build)
    {
        var obj = new SceneObject(name);
        build(obj);
        return obj;
    }
}

using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Hosting;
using Quellmarch.Engine.Logging;

namespace Quellmarch.Desktop;

/// <summary>
/// The desktop window: boots the world through the shared pipeline with its own backends (on a thread of its
/// own while the window and its GPU device open), feeds input, runs one world frame per drawn frame inside a
/// 16:9 letterboxed view at the screen's target frame rate, and carries out the command line's screenshot and
/// quit requests.
/// </summary>
public sealed class QuellmarchGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Quellmarch";

    private const int OpeningWidth = 1280;
    private const int OpeningHeight = 720;

    private readonly LaunchOptions options;
    private readonly BootThread boot;
    private readonly DesktopBackends backends;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private readonly Stopwatch clock = new();
    private World? world;
    private MonoGameRenderer? renderer;
    private DesktopText? text;
    private Rectangle view;
    private double lastFrame;
    private bool firstFrameDrawn;
    private bool iconSet;
    private bool warmedUp;
    private string shownScene = "";
    private bool screenshotTaken;
    private KeyboardState previousKeys;
    private int pacedFrameRate;
    private bool landscapeOnly = true;

    /// <summary>What the process should end with: 1 when the screenshot asked for could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Starts booting the world on its own thread, then opens the window, which waits for the boot before its first frame.</summary>
    public static QuellmarchGame Open(LaunchOptions options, BootSettings boot)
    {
        ArgumentNullException.ThrowIfNull(options);
        var backends = new DesktopBackends(options.ConfigDirectory, Letterbox.View(OpeningWidth, OpeningHeight, landscapeOnly: true));
        return new QuellmarchGame(options, BootThread.Start(boot, backends), backends);
    }

    private QuellmarchGame(LaunchOptions options, BootThread boot, DesktopBackends backends)
    {
        this.options = options;
        this.boot = boot;
        this.backends = backends;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = OpeningWidth,
            PreferredBackBufferHeight = OpeningHeight,
            SynchronizeWithVerticalRetrace = true,

            // Full screen covers the desktop at its own resolution instead of switching the display's mode.
            HardwareModeSwitch = false,
            SupportedOrientations = DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight,
        };
        PaceFrames(Engine.Rendering.Screen.DefaultTargetFrameRate);
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        World booted = boot.Join();
        renderer = new MonoGameRenderer(GraphicsDevice);
        booted.RenderBackend = renderer;
        text = backends.Text;
        if (text is not null)
        {
            renderer.TextDrawer = text.Drawer;
        }

        world = booted;
        Window.ClientSizeChanged += (_, _) => OnResized();
        UpdateView();
        clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (world is null)
        {
            return;
        }

        if (!warmedUp && renderer is not null)
        {
            // The first update comes right before MonoGame waits out the first frame's time step. The
            // warm-up's time is no frame's: the first frame's delta stays what it was without it.
            warmedUp = true;
            clock.Stop();
            FirstDrawWarmup.Run(GraphicsDevice, renderer);
            clock.Start();
        }

        if (firstFrameDrawn && !iconSet)
        {
            // Nothing of the first frame needs the icon, so it waits until that frame is on screen.
            iconSet = true;
            WindowIcon.TrySet(Window, GraphicsDevice, Path.Combine(world.Resources.Root, "Sprites", "UI", "icon.png"), world.Log);
        }

        FollowScreenRequests(world.Screen);
        KeyboardState keys = Keyboard.GetState();
        bool altEnter = keys.IsKeyDown(Keys.Enter) && !previousKeys.IsKeyDown(Keys.Enter)
            && (keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt));
        bool f11 = keys.IsKeyDown(Keys.F11) && !previousKeys.IsKeyDown(Keys.F11);
        previousKeys = keys;
        if (IsActive && (altEnter || f11))
        {
            graphics.ToggleFullScreen();
            UpdateView();
        }

        input.Read(world.Input, IsActive, view, world.Screen.Width, world.Screen.Height);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (world is null || renderer is null)
        {
            return;
        }

        double now = clock.Elapsed.TotalSeconds;
        float delta = (float)(now - lastFrame);
        lastFrame = now;
        renderer.Viewport = view;
        renderer.ScreenWidth = world.Screen.Width;
        renderer.ScreenHeight = world.Screen.Height;
        world.Frame(delta);
        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            world.Log.Write(LogLevel.Info, "first frame");
        }

        // Says when each scene first reaches the screen, so start-up and scene changes can be timed.
        if (world.Scenes.ActiveScene != shownScene)
        {
            shownScene = world.Scenes.ActiveScene;
            world.Log.Write(LogLevel.Info, "scene shown: " + shownScene);
        }

        if (options.ScreenshotPath is { } path && !screenshotTaken && now >= options.ScreenshotAfter)
        {
            screenshotTaken = true;
            if (!Screenshot.Save(GraphicsDevice, path, world.Log))
            {
                ExitCode = 1;
            }
        }

        if (options.QuitAfter is { } quitAfter && now >= quitAfter)
        {
            Exit();
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        world?.Log.Write(LogLevel.Info, "exit");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            world?.Dispose();
            world = null;
            renderer?.Dispose();
            text?.Dispose();
            renderer = null;
        }

        base.Dispose(disposing);
    }

    /// <summary>Takes up what the game asked of the screen: its target frame rate and whether it stays landscape.</summary>
    private void FollowScreenRequests(Engine.Rendering.Screen screen)
    {
        if (screen.TargetFrameRate != pacedFrameRate)
        {
            PaceFrames(screen.TargetFrameRate);
        }

        DisplayOrientation supported = ScreenOrientations.Supported(screen);
        if (screen.LandscapeOnly != landscapeOnly || supported != graphics.SupportedOrientations)
        {
            landscapeOnly = screen.LandscapeOnly;
            graphics.SupportedOrientations = supported;
            UpdateView();
        }
    }

    private void PaceFrames(int framesPerSecond)
    {
        pacedFrameRate = framesPerSecond;
        TimeSpan? step = FramePacing.Step(framesPerSecond);
        IsFixedTimeStep = step is not null;
        if (step is { } fixedStep)
        {
            TargetElapsedTime = fixedStep;
        }
    }

    private void OnResized()
    {
        if (!graphics.IsFullScreen && Window.ClientBounds.Width > 0 && Window.ClientBounds.Height > 0)
        {
            // Leaving full screen returns to the size the player chose, not the start-up size.
            graphics.PreferredBackBufferWidth = Window.ClientBounds.Width;
            graphics.PreferredBackBufferHeight = Window.ClientBounds.Height;
        }

        UpdateView();
    }

    private void UpdateView()
    {
        PresentationParameters back = GraphicsDevice.PresentationParameters;
        view = Letterbox.View(back.BackBufferWidth, back.BackBufferHeight, landscapeOnly);
        if (world is not null)
        {
            world.Screen.Width = view.Width;
            world.Screen.Height = view.Height;
        }
    }
}

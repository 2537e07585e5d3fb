using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quellmarch.Desktop.Diagnostics;
using Quellmarch.Desktop.Rendering;
using Quellmarch.Desktop.Text;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Game;

namespace Quellmarch.Desktop;

/// <summary>
/// The desktop window: feeds input, runs one world frame per drawn frame inside a 16:9 letterboxed view,
/// and carries out the command line's screenshot and quit requests.
/// </summary>
public sealed class QuellmarchGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Quellmarch";

    /// <summary>Settings key: 1 plays as on a touch screen, like the --touch option.</summary>
    public const string TouchSetting = "Touch";

    private readonly LaunchOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input = new();
    private readonly Stopwatch clock = new();
    private World? world;
    private MonoGameRenderer? renderer;
    private DesktopText? text;
    private Rectangle view;
    private double lastFrame;
    private bool firstFrameDrawn;
    private bool screenshotTaken;
    private KeyboardState previousKeys;

    public QuellmarchGame(LaunchOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,

            // Full screen covers the desktop at its own resolution instead of switching the display's mode.
            HardwareModeSwitch = false,
            SupportedOrientations = DisplayOrientation.LandscapeLeft | DisplayOrientation.LandscapeRight,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = Title;
        Window.AllowUserResizing = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        world = new World(new WorldOptions
        {
            Seed = options.Seed,
            Touch = options.Touch,
            ConfigDirectory = options.ConfigDirectory,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "resources"),
        });
        string logDirectory = LogLocation.Directory(options.ConfigDirectory, Environment.GetEnvironmentVariable);
        world.Log.AddSink(new ConsoleLogSink());
        EngineLog log = world.Log;
        world.Log.AddSink(new FileLogSink(Path.Combine(logDirectory, LogLocation.FileName), reporter: m => log.Write(LogLevel.Warning, m)));
        world.Audio.Dispose();
        world.Audio = new MonoGameAudioBackend(world.Log);
        renderer = new MonoGameRenderer(GraphicsDevice);
        world.RenderBackend = renderer;
        text = DesktopText.Install(world, renderer, world.Options.ResourcesRoot!);
        WindowIcon.TrySet(Window, GraphicsDevice, Path.Combine(world.Options.ResourcesRoot!, "Sprites", "UI", "icon.png"), world.Log);
        Window.ClientSizeChanged += (_, _) => OnResized();
        UpdateView();

        world.Input.IsMobilePlatform = options.Touch || world.Settings.GetInt(TouchSetting) == 1;
        world.RegisterDocumentTypes(typeof(DiagnosticMover).Assembly);
        GameSetup.Install(world, options.Extra);
        FirstScene.Load(world, options.Scene);
        clock.Start();
    }

    protected override void Update(GameTime gameTime)
    {
        if (world is null)
        {
            return;
        }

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

        if (options.ScreenshotPath is { } path && !screenshotTaken && now >= options.ScreenshotAfter)
        {
            screenshotTaken = true;
            Screenshot.Save(GraphicsDevice, path, world.Log);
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
        view = Letterbox.Fit(back.BackBufferWidth, back.BackBufferHeight);
        if (world is not null)
        {
            world.Screen.Width = view.Width;
            world.Screen.Height = view.Height;
        }
    }
}
